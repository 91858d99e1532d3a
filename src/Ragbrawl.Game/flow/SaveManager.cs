using Core.Events;
using Core.PlayerModule;

/// <summary>Writes the profile to the store whenever a <see cref="StorageEvent"/> is posted.</summary>
public sealed class SaveManager
{
    private readonly Player _player;

    public SaveManager(Player player)
    {
        _player = player;
        EventAggregator.Subscribe<StorageEvent>(OnStorageEvent);
    }

    private void OnStorageEvent(object? sender, StorageEvent data) => _player.Save();
}
