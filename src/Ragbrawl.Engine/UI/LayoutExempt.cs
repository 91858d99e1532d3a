namespace Ragbrawl.Engine.UI;

/// <summary>
/// Marks a purely decorative overlay that takes no presses (a full-screen tint, a vignette, a flash): the
/// interface's layout check passes over it and everything under it. Nothing pressable may sit under one.
/// </summary>
public sealed class LayoutExempt : Component
{
}
