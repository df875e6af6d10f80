namespace Platform.Core;

/// <summary>
/// Marks a behaviour class whose per-frame callbacks only move what is drawn (meshes, particles). The dedicated
/// server draws nothing, so it never lists such a behaviour for them; its other messages still come.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class VisualOnlyAttribute : Attribute;
