/*
 * Checks that preferences live in their own file, apart from the profile's store, and that damage
 * to one leaves the other alone. A test may first write raw JSON into the data folder, then calls
 * Start, which builds a host and scene over that folder and runs one frame. Further Start calls
 * act as later launches, so what they show must have come from disk. Results are read through
 * Prefs, the settings window, the host's log or the files themselves.
 */
using Core.DISimple;
using Core.PlayerModule;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Storage;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Profile;

/// <summary>The preferences' own file beside the profile's, through whole starts of the game on one data folder.</summary>
public sealed class PreferencesTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("ragbrawl-prefs-").FullName;
    /// <summary>
    /// Null until Start, which lets a test prepare files in the folder before any host exists.
    /// </summary>
    private TestHost? _host;
    /// <summary>
    /// Valid only after Start, and replaced by each further Start.
    /// </summary>
    private FlowScene _scene = null!;

    public void Dispose()
    {
        // The host goes before the folder it works on is deleted.
        _host?.Dispose();
        Directory.Delete(_data, true);
    }

    private string PreferencesPath => Path.Combine(_data, Preferences.FileName);
    private string StorePath => Path.Combine(_data, IntStore.FileName);
    /// <summary>
    /// Resolved anew on each use, so after a restart it gives the new run's object and not one held
    /// from the run before.
    /// </summary>
    private Preferences Prefs => ServiceLocator.Resolve<Preferences>()!;

    /// <summary>A new run of the game on the same folder, past its first frame.</summary>
    private void Start()
    {
        // The previous run ends before the next one opens the same folder.
        _host?.Dispose();
        _host = new TestHost(frameTime: 0.05f, dataDirectory: _data);
        _scene = new FlowScene(_host);
        _host.Host.RunFrame();
    }

    /// <summary>
    /// Leaves the host in _host, so its log can still be read; the next Start or Dispose disposes
    /// it.
    /// </summary>
    private void Quit() => _host!.Host.Quit();

    [Fact]
    public void TheFirstStartHasEverythingOnButTheTutorialAndNoWindowPlace()
    {
        Start();
        Assert.Equal((true, true, true, false), (Prefs.SoundOn, Prefs.MusicOn, Prefs.ReplaysOn, Prefs.TutorialSeen));
        Assert.Null(Prefs.Window);
        // A bare Settings begins with sound and music off, as ProfileTests shows, so these two
        // values must have been set from the preferences.
        Assert.Equal((true, true), (_scene.Player.Settings.SoundFXOn, _scene.Player.Settings.MusicOn));
    }

    [Fact]
    public void TogglesSetThroughTheWindowShowThereOnTheNextStartAndSetTheSettings()
    {
        Start();
        _scene.Tap(FlowScene.GearButtonPoint);
        _scene.Tap(FlowScene.MusicTogglePoint);
        _host!.Host.RunFrame(); // a change is written at the end of its frame, with no quit
        _host.Dispose();
        // Start disposes whatever _host holds; clearing it avoids disposing the same host twice.
        _host = null;

        Start();
        Assert.Equal((false, true), (_scene.Player.Settings.MusicOn, _scene.Player.Settings.SoundFXOn));
        _scene.Tap(FlowScene.GearButtonPoint);
        Assert.Equal((false, true), (_scene.Settings.MusicToggle!.isOn, _scene.Settings.SoundToggle!.isOn));

        // This time the change goes out through Quit. Music must stay off from the run before,
        // giving two values stored in different runs.
        _scene.Tap(FlowScene.SoundTogglePoint);
        Quit();
        Start();
        _scene.Tap(FlowScene.GearButtonPoint);
        Assert.Equal((false, false), (_scene.Settings.MusicToggle!.isOn, _scene.Settings.SoundToggle!.isOn));
    }

    [Fact]
    public void SmoothEdgesAreOnAtFirstTheToggleTellsTheHostAtOnceAndANewStartKeepsItButARunsOwnChoiceWins()
    {
        Start();
        // The control belongs to the current run, so it is fetched again after the second Start.
        var host = EngineContext.Current.Get<HostControl>();
        Assert.True(Prefs.SmoothEdges && host.SmoothEdges);
        _scene.Tap(FlowScene.GearButtonPoint);
        Assert.True(_scene.Settings.SmoothEdgesToggle!.isOn);
        _scene.Tap(FlowScene.SmoothEdgesTogglePoint);
        Assert.False(host.SmoothEdges);
        Assert.False(Prefs.SmoothEdges);
        Quit();

        Start();
        host = EngineContext.Current.Get<HostControl>();
        Assert.False(host.SmoothEdges);
        _scene.Tap(FlowScene.GearButtonPoint);
        Assert.False(_scene.Settings.SmoothEdgesToggle!.isOn);
        // From here the run's choice and the stored preference part ways. Two taps take the
        // preference from off to on and back to off, while the host stays on throughout, so the
        // toggle does not override a choice made for the run.
        host.ChooseSmoothEdgesForRun(true);
        _scene.Tap(FlowScene.SmoothEdgesTogglePoint);
        _scene.Tap(FlowScene.SmoothEdgesTogglePoint);
        Assert.True(host.SmoothEdges);
        Assert.False(Prefs.SmoothEdges);
    }

    [Fact]
    public void EveryPreferenceSurvivesANewHostAndTheProfilesStoreKeepsOnlyItsThreeKeys()
    {
        Start();
        // Each value differs from its first-start default, so a key lost on the way to disk would
        // come back as the default and fail.
        var place = new WindowPlace(30, 40, 1280, 720, FullScreen: true);
        (Prefs.SoundOn, Prefs.MusicOn, Prefs.ReplaysOn, Prefs.TutorialSeen, Prefs.Window) = (false, false, false, true, place);
        _host!.Host.RunFrame();
        Quit();

        Start();
        Assert.Equal((false, false, false, true, place), (Prefs.SoundOn, Prefs.MusicOn, Prefs.ReplaysOn, Prefs.TutorialSeen, Prefs.Window));
        Quit();
        // Changing preferences must not add keys to the profile's store.
        Assert.Equal(["LevelProgression", "WalletCoins", "WalletGems"], ProfileTests.StoredKeys(StorePath));
    }

    [Fact]
    public void KeysOfANewerGameSurviveAWrite()
    {
        // HapticsLevel must still be 3 after MusicOn goes from 1 to 0. Writing out only the known
        // preferences would drop it.
        File.WriteAllText(PreferencesPath, "{\"HapticsLevel\": 3, \"MusicOn\": 1}");
        Start();
        Prefs.MusicOn = false;
        Quit();
        Assert.Equal((3, 0), (Written("HapticsLevel"), Written("MusicOn")));
    }

    /// <summary>The value the preferences file holds for <paramref name="key"/>, as the game wrote it.</summary>
    private int Written(string key)
    {
        // Reads the raw file instead of asking Prefs, and throws when the key is missing, so a
        // dropped key fails too.
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PreferencesPath));
        return json.RootElement.GetProperty(key).GetInt32();
    }

    [Fact]
    public void ADamagedPreferencesFileIsKeptAsideTheDefaultsAreUsedAndTheProfileIsUntouched()
    {
        File.WriteAllText(StorePath, "{\"LevelProgression\": 3, \"WalletCoins\": 0, \"WalletGems\": 40}");
        // The bytes are compared at the end, so even a rewrite that only changed the layout would
        // be caught.
        var profile = File.ReadAllBytes(StorePath);
        // The JSON breaks off after a readable MusicOn of 0. Music still comes up on, because
        // nothing is salvaged from a file that does not parse.
        File.WriteAllText(PreferencesPath, "{\"MusicOn\": 0,");
        Start();
        Assert.True(Prefs.MusicOn);
        Assert.Equal(3, _scene.Player.LevelProgression.CurrentLevel);
        Assert.Contains(_host!.Log.Errors, e => e.Contains(PreferencesPath) && e.Contains("damaged"));
        // Exactly one copy is set aside, holding the broken text unchanged.
        Assert.Equal("{\"MusicOn\": 0,", File.ReadAllText(Assert.Single(Directory.GetFiles(_data, "preferences.damaged-*.json"))));
        Quit();
        Assert.Equal(profile, File.ReadAllBytes(StorePath));
    }

    /// <summary>
    /// The first argument is raw JSON placed as the value of SoundOn, the second the middle of the
    /// expected warning. The last case is a whole number, but above the 32-bit maximum of
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("\"yes\"", "is text, not a whole number")]
    [InlineData("true", "is a boolean, not a whole number")]
    [InlineData("[1]", "is a list, not a whole number")]
    [InlineData("{\"on\": 1}", "is an object, not a whole number")]
    [InlineData("1.5", "(1.5) is not a whole number within 32 bits")]
    [InlineData("99999999999", "(99999999999) is not a whole number within 32 bits")]
    public void APreferenceOfTheWrongTypeResetsThatKeyAloneWithOneLineAndTheRestIsKept(string value, string said)
    {
        // MusicOn and TutorialSeen hold the opposite of their defaults, so finding them unchanged
        // proves they were read, while SoundOn falls back to on.
        File.WriteAllText(PreferencesPath, $"{{\"MusicOn\": 0, \"SoundOn\": {value}, \"TutorialSeen\": 1, \"WindowX\": 30}}");
        Start();
        Assert.Equal((true, false, true), (Prefs.SoundOn, Prefs.MusicOn, Prefs.TutorialSeen));
        string line = Assert.Single(_host!.Log.Warnings);
        Assert.Equal($"store: 'SoundOn' in {PreferencesPath} {said}: that key alone starts afresh, the rest of the file is kept", line);
        Assert.Empty(_host.Log.Errors);
        // A mistyped value costs a warning only: no error, and no copy set aside.
        Assert.Empty(Directory.GetFiles(_data, "preferences.damaged-*"));

        // SoundOn was reset to on, so turning it off is a real change that forces a write. The
        // mistyped value becomes 0 and WindowX keeps its 30.
        Prefs.SoundOn = false;
        Quit();
        Assert.Equal((0, 30), (Written("SoundOn"), Written("WindowX")));
    }

    [Fact]
    public void AKeyGivenTwiceIsStillDamageThoughOneOfTheTwoIsMistyped()
    {
        // Unlike a single mistyped value, a repeated key condemns the whole file: the first
        // MusicOn of 0 is not used and the default returns.
        File.WriteAllText(PreferencesPath, "{\"MusicOn\": 0, \"MusicOn\": \"no\"}");
        Start();
        Assert.True(Prefs.MusicOn);
        Assert.Single(Directory.GetFiles(_data, "preferences.damaged-*.json"));
    }

    [Fact]
    public void ADamagedProfileLeavesThePreferencesAsTheyWere()
    {
        File.WriteAllText(PreferencesPath, "{\"MusicOn\": 0, \"TutorialSeen\": 1}");
        File.WriteAllText(StorePath, "not json");
        Start();
        Assert.Equal((false, true), (Prefs.MusicOn, Prefs.TutorialSeen));
        // Only the profile starts over, at level 1, and only its file gets a copy set aside.
        Assert.Equal(1, _scene.Player.LevelProgression.CurrentLevel);
        Assert.Single(Directory.GetFiles(_data, "store.damaged-*.json"));
        Assert.Empty(Directory.GetFiles(_data, "preferences.damaged-*.json"));
    }

    [Fact]
    public void APauseWritesAChangedPreferenceAtOnce()
    {
        Start();
        Prefs.ReplaysOn = false; // changed outside a frame: nothing has written it yet
        // Start has already run a frame, so this also shows that unchanged defaults do not create
        // the file.
        Assert.False(File.Exists(PreferencesPath));
        // No frame runs between the change and the check, so the pause itself must do the writing.
        _host!.Host.Pause(true);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PreferencesPath));
        Assert.Equal(0, json.RootElement.GetProperty("ReplaysOn").GetInt32());
    }
}
