/*
 * Holds one empty static class, with no members or state.
 */
namespace Vantor.Rooms;
internal static class AssemblyMarker
{
}
