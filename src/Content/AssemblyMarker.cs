/*
 * Holds one empty internal static class with no state or behaviour.
 */
namespace FarmFactory.Content;

internal static class AssemblyMarker { }
