/*
 * Sorts views into kinds, and tells the screens and the windows apart within theirs.
 */
namespace Core.UI;

public enum ViewType
{
    Window = 0,
    Screen = 1,
    Popup = 2,
}

public enum ScreenType
{
    Loading = 0,
    Lobby = 1,
    Game = 2,
}

public enum WindowType
{
    Settings = 0,
    LevelCompleted = 1,
    LevelFail = 2,
    Shop = 3,
    Pause = 4,
    Paused = 5,
    Controls = 6,
}
