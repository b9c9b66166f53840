/*
 * Holds a single empty static class, with no members or state.
 */
namespace Vantor.Desktop;
internal static class AssemblyMarker
{
}
