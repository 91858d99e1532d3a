using Core.DISimple;
using Core.PlayerModule;

namespace Core.Feedback;

/// <summary>
/// Whether the player asked for a calmer screen (the preference "Reduce motion"): no camera shake, no flashes of
/// the body, the screen's edges or the contact's flare, no hit-stop. The words and the sounds stay.
/// </summary>
public static class ReducedMotion
{
    public static bool On => ServiceLocator.TryResolve<Preferences>(out var preferences) && preferences.ReduceMotion;
}
