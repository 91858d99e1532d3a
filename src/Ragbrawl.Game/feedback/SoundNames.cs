namespace Core.Feedback;

/// <summary>The names the game plays its sounds by; the content makes a sound for each.</summary>
public static class SoundNames
{
    public const string Punch = "Punch";
    public const string Slash = "Slash";
    public const string HammerThud = "HammerThud";
    public const string Gunshot = "Gunshot";
    public const string BulletHit = "BulletHit";
    public const string FighterHurt = "FighterHurt";
    public const string BodyFall = "BodyFall";
    public const string LimbSwish = "LimbSwish";
    public const string StandPick = "StandPick";
    public const string ButtonTap = "ButtonTap";
    public const string GemTick = "GemTick";
    public const string Victory = "Victory";
    public const string Defeat = "Defeat";
    public const string SlowMotionWhoosh = "SlowMotionWhoosh";
    public const string SabreRing = "SabreRing";
    public const string MaceCrunch = "MaceCrunch";
    public const string SpikesStab = "SpikesStab";
    public const string AnvilClang = "AnvilClang";

    /// <summary>
    /// Returns 1.6 real seconds after a level's end, unless other music starts first and cancels
    /// the wait.
    /// </summary>
    public const string LobbyMusic = "LobbyMusic";
    public const string FightMusic = "FightMusic";

    /// <summary>Every effect, then the two loops.</summary>
    public static readonly string[] Effects =
    [
        Punch, Slash, HammerThud, Gunshot, BulletHit, FighterHurt, BodyFall, LimbSwish, StandPick, ButtonTap, GemTick, Victory,
        Defeat, SlowMotionWhoosh, SabreRing, MaceCrunch, SpikesStab, AnvilClang,
    ];

    /// <summary>The sounds of a blow landing, one a kind of blow and the fighter's own.</summary>
    public static readonly string[] Blows = [Punch, Slash, HammerThud, BulletHit, FighterHurt, SabreRing, MaceCrunch, SpikesStab, AnvilClang];

    public static readonly string[] Music = [LobbyMusic, FightMusic];

    /// <summary>Whether <paramref name="name"/> is the sound of a blow landing.</summary>
    public static bool IsBlow(string name) => Array.IndexOf(Blows, name) >= 0;
}
