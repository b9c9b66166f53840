/*
 * Declares an empty static type that holds no state or behaviour.
 */
namespace Vantor.Engine;
internal static class AssemblyMarker
{
}
