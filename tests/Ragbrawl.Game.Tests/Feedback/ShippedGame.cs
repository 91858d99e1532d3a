using Core.DISimple;
using Core.PlayerModule;
using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Audio;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Game.Tests.Feedback;

/// <summary>The shipped scene and content on a headless host and a data folder, past its first frame: what a player starts.</summary>
internal sealed class ShippedGame : IDisposable
{
    public ShippedGame(string dataFolder, int seed = 1)
    {
        Test = new TestHost(seed: seed, dataDirectory: dataFolder, hearMix: true);
        Scene = GameSceneBuilder.AddTo(Test.Scene, ContentLoader.Load());
        Sight = new Sight(Test.Context);
        Test.Host.RunFrame();
    }

    public TestHost Test { get; }
    public GameScene Scene { get; }
    public Sight Sight { get; }
    public RecordingAudioSink Heard => Test.Host.AudioRecorder;
    public AudioSystem Audio => Test.Context.Get<AudioSystem>();
    public ISettings Settings => ServiceLocator.Resolve<Player>()!.Settings;
    public Preferences Preferences => ServiceLocator.Resolve<Preferences>()!;

    /// <summary>Taps a control where the player sees it and runs until the tap is played.</summary>
    public void Tap(Selectable control)
    {
        var point = Sight.PressPoint(control) ?? throw new InvalidOperationException($"{control.name} is not on the screen");
        var pointer = Test.Context.Get<ScriptedPointer>();
        pointer.Tap(point);
        Test.Host.RunUntil(() => pointer.IsIdle, 1f, "tap");
    }

    public void OpenSettings()
    {
        Tap(Scene.Interface.Lobby._settingsButton!);
        Assert.True(Sight.IsShown<SettingsWindow>());
    }

    public void Dispose()
    {
        Test.Host.Quit();
        Test.Dispose();
    }
}
