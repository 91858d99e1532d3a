using Core.UI;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Interface;

/// <summary>The built interface: its root (a detached tree until it is put in the scene) and the views in it.</summary>
public sealed record InterfaceLayout(
    GameObject Root,
    LobbyScreen Lobby,
    GameScreen Game,
    PlayerControllerView Handles,
    WinWindow Win,
    LoseWindow Lose,
    SettingsWindow Settings,
    ToastMessagesService Toasts)
{
    /// <summary>The shop window, when the game has a shop.</summary>
    public ShopWindow? Shop { get; init; }
}
