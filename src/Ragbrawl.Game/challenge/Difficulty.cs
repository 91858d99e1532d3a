namespace Core.Challenge;

/// <summary>How hard the fights are. Normal is the game as first played; the saved choice is a preference.</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}

/// <summary>The difficulties' names, as the screen shows them and as the command line takes them, and their fair wind-ups.</summary>
public static class Difficulties
{
    public static readonly Difficulty[] All = [Difficulty.Easy, Difficulty.Normal, Difficulty.Hard];

    /// <summary>The least real time any blow is shown coming on Easy and Normal.</summary>
    public const float FairWindUp = 1.0f;

    /// <summary>The least real time any blow is shown coming on Hard: still more than a person's reaction and a move.</summary>
    public const float HardFairWindUp = 0.7f;

    /// <summary>The least real time a blow is shown coming on <paramref name="difficulty"/>, whatever the pass or the table.</summary>
    public static float FairWindUpOf(Difficulty difficulty) => difficulty == Difficulty.Hard ? HardFairWindUp : FairWindUp;

    /// <summary>"EASY", "NORMAL", "HARD".</summary>
    public static string Name(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => "EASY",
        Difficulty.Hard => "HARD",
        _ => "NORMAL",
    };

    /// <summary>"easy", "normal" or "hard", in any case; false for anything else.</summary>
    public static bool TryParse(string? text, out Difficulty difficulty)
    {
        foreach (var d in All)
        {
            if (!string.Equals(text, Name(d), StringComparison.OrdinalIgnoreCase)) continue;
            difficulty = d;
            return true;
        }
        difficulty = Difficulty.Normal;
        return false;
    }
}
