namespace Core.States;

// Each machine's keys; the values are the order in which the machine's states are built.

public enum ApplicationStates
{
    Loading = 0,
    Gameplay = 1,
}

public enum GameplayStates
{
    Prepare = 0,
    Lobby = 1,
    Game = 2,
    Finish = 3,
    Lose = 4,
}

public enum PlayerStates
{
    Stay = 0,
    Run = 1,
    Fight = 2,
    RagdollControl = 3,
    Victory = 4,
    Die = 5,
}

public enum EnemyStates
{
    Stay = 0,
    MoveToPlayer = 1,
    Fight = 2,
    Die = 3,
}
