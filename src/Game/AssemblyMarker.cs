/*
 * Declares one empty internal static class, with no state or behaviour.
 */
namespace FarmFactory.Game;

internal static class AssemblyMarker { }
