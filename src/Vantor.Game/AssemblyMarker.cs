/*
 * Declares an empty internal static class, with no members or state.
 */
namespace Vantor;
internal static class AssemblyMarker
{
}
