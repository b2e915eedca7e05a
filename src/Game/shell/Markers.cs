using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Marks an object that other scene data points at; it does nothing itself.</summary>
public sealed class ReferencedFrom : Behaviour { }

/// <summary>
/// Kept for scene data that carries it. The click-sound exclusion works by the tag "IgnoreSound",
/// not by this component.
/// </summary>
public sealed class IngoreSound : Behaviour { }
