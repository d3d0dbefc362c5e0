/*
 * Provides a memberless static type, which code in this assembly can reference through typeof.
 */
namespace FarmFactory.Engine;
internal static class AssemblyMarker { }
