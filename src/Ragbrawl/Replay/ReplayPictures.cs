using System.Globalization;
using Core.DISimple;
using Core.Level;
using Core.Replay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Raylib.Drawing;
using Ragbrawl.Engine.Raylib.Hosting;

namespace Ragbrawl.Replay;

/// <summary>
/// A strip of each replay in a window: with a strip folder, each replay becomes one contact sheet of 12 of its
/// frames, spread evenly over its real time (so the slowed moments round the blow get the most). The pictures are
/// drawn offscreen after the window's own frame, while the replay's poses are still in place. (F12 during a replay
/// is the desktop's own screenshot of the window, which shows the replay's frame.)
/// </summary>
internal sealed class ReplayPictures
{
    public const int Frames = 12;
    public const int Columns = 4;

    /// <summary>In the draw phase, before the replay puts the game's poses back.</summary>
    public const int CaptureOrder = ReplayDirector.PutBackOrder - 100;

    private readonly DesktopHost _host;
    private readonly ReplayPlayer _player;
    private readonly string _stripFolder;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private ContactSheet? _sheet;
    private int _captured;
    private int _replays;
    private bool _shownThisFrame;

    private ReplayPictures(DesktopHost host, ReplayPlayer player, string stripFolder, TextWriter output, TextWriter error)
    {
        _host = host;
        _player = player;
        _stripFolder = stripFolder;
        _output = output;
        _error = error;
        player.OnBegin += OnBegin;
        player.OnShown += () => _shownThisFrame = true;
        player.OnEnd += OnEnd;
        host.Context.Loop.Add(FramePhase.Draw, CaptureOrder, Capture);
    }

    /// <summary>Starts keeping strips of the host's replays in <paramref name="stripFolder"/>; nothing without one, or without a replay in the scene.</summary>
    public static void Attach(DesktopHost host, string? stripFolder, TextWriter output, TextWriter error)
    {
        if (stripFolder is null) return;
        EngineContext.MakeCurrent(host.Context);
        if (ReplayDirector.Current?.Player is not { } player) return;
        _ = new ReplayPictures(host, player, stripFolder, output, error);
    }

    private void OnBegin()
    {
        _replays++;
        _captured = 0;
        var context = _host.Context;
        int width = Math.Max(16, context.ScreenWidth / 2), height = Math.Max(16, context.ScreenHeight / 2);
        _sheet?.Dispose();
        _sheet = new ContactSheet(Columns, (Frames + Columns - 1) / Columns, width, height, Title());
    }

    private void Capture()
    {
        bool shown = _shownThisFrame;
        _shownThisFrame = false;
        if (!shown || !_player.IsPlaying) return;
        if (_sheet is null || _captured >= Frames) return;
        // The first picture once the bars are in; the last on the last recorded frame.
        float first = MathF.Min(ReplayOverlay.SlideTime, _player.Duration);
        float due = first + (_player.Duration - first) * _captured / (Frames - 1);
        if (_player.Elapsed + 1e-4f < due) return;
        try
        {
            _host.DrawInto(_sheet, _captured % Columns, _captured / Columns, Caption());
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            _error.WriteLine($"ragbrawl: replay strip: {e.Message}");
        }
        _captured++;
    }

    private void OnEnd(bool skipped)
    {
        if (_sheet is null) return;
        try
        {
            if (_captured > 0)
            {
                string path = Path.Combine(_stripFolder, string.Create(CultureInfo.InvariantCulture, $"replay-{_replays:00}.png"));
                _sheet.Save(path);
                _output.WriteLine($"ragbrawl: replay strip {path}{(skipped ? $" ({_captured} frames: skipped)" : "")}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"ragbrawl: replay strip: {e.Message}");
        }
        finally
        {
            _sheet.Dispose();
            _sheet = null;
        }
    }

    // Time from the contact of the frame on the screen; the frame nearest the contact says so.
    private string Caption()
    {
        double offset = _player.ShownTime - _player.Blow.Time;
        double half = _player.Duration / (Frames - 1) * ReplayTimeline.SpeedAt((float)offset) / 2;
        if (Math.Abs(offset) <= half + 1e-6) return "contact";
        return string.Create(CultureInfo.InvariantCulture, $"{offset:+0.00;-0.00} s");
    }

    private string Title()
    {
        ServiceLocator.TryResolve<LevelController>(out var levels);
        string level = levels is null ? "" : string.Create(CultureInfo.InvariantCulture, $"Level {levels.LevelProgression.CurrentLevel}: ");
        return $"{level}the finishing blow ({_player.Blow.Kind.ToString().ToLowerInvariant()}), replayed";
    }
}
