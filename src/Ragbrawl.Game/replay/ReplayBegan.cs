namespace Core.Events;

/// <summary>
/// A replay of the finishing blow begins (posted before its first frame is drawn): what the effects show of the
/// present goes, so only the effects of the blows it plays again are seen over it. One record, posted again each time.
/// </summary>
public sealed class ReplayBegan
{
}
