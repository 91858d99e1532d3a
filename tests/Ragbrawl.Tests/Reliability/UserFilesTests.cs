using Core.PlayerModule;
using Ragbrawl.Autoplay;
using Ragbrawl.Cli;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Storage;
using Ragbrawl.Testing;
using Ragbrawl.Tests.Support;

namespace Ragbrawl.Tests.Reliability;

/// <summary>
/// The tests never write into the player's own data folder: every kind of host they make keeps its files in a
/// folder of its own and removes it afterwards. The user's folder is pointed at an empty folder here, and each
/// way the tests run the game (a test host, a bare headless host, the whole game played by the built-in player,
/// the executable with and without the built-in player) saves, writes its logs and preferences, and quits; the
/// user's folder must still be empty. CI runs the whole suite the same way.
/// </summary>
public sealed class UserFilesTests : IDisposable
{
    private readonly string _user = Directory.CreateTempSubdirectory("ragbrawl-user-").FullName;
    private readonly string? _xdgBefore = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public UserFilesTests() => Environment.SetEnvironmentVariable("XDG_DATA_HOME", _user);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _xdgBefore);
        Directory.Delete(_user, true);
    }

    private void AssertUserFolderUntouched() =>
        Assert.True(!Directory.EnumerateFileSystemEntries(_user, "*", SearchOption.AllDirectories).Any(),
            "written into the user's data folder: " + string.Join(", ", Directory.EnumerateFileSystemEntries(_user, "*", SearchOption.AllDirectories)));

    [Fact]
    public void The_users_folder_is_where_the_game_would_save()
    {
        Assert.Equal(Path.Combine(_user, Launcher.ApplicationName), DataFolder.ForUser(Launcher.ApplicationName));
    }

    [Fact]
    public void Hosts_without_a_folder_keep_their_files_in_their_own_and_remove_it()
    {
        string own;
        using (var t = new TestHost())
        {
            own = t.Host.DataFolder;
            Assert.True(t.Host.OwnsDataFolder);
            Assert.StartsWith(Path.GetTempPath(), own + Path.DirectorySeparatorChar);
            t.Context.Get<IntStore>().SetInt("k", 1);
            new Preferences(t.Context.Get<StoreShelf>().Open(Preferences.FileName)).SoundOn = false;
            t.Host.RunFrame();
            t.Host.Quit();
            Assert.True(File.Exists(Path.Combine(own, IntStore.FileName)));
        }
        Assert.False(Directory.Exists(own));

        using (var bare = new HeadlessHost(new HostOptions { ApplicationName = Launcher.ApplicationName }))
        {
            own = bare.DataFolder;
            bare.Context.Get<IntStore>().SetInt("k", 2);
            bare.RunFrame();
            bare.Quit();
        }
        Assert.False(Directory.Exists(own));
        AssertUserFolderUntouched();
    }

    [Fact]
    public void A_whole_level_played_on_a_host_of_its_own_leaves_the_users_folder_alone()
    {
        string own;
        using (var host = new HeadlessHost(new HostOptions { ApplicationName = Launcher.ApplicationName, Seed = 2 }))
        {
            own = host.DataFolder;
            GameSceneBuilder.AddTo(host.Scene, ContentLoader.Load());
            var player = new AutoPlayer(host.Context, new AutoplaySettings { Seed = 2, StopAfter = 1 });
            host.RunUntil(() => player.Report.Results.Count >= 1, 120f, "one level result");
            host.Quit();
            Assert.True(File.Exists(Path.Combine(own, IntStore.FileName)));
        }
        Assert.False(Directory.Exists(own));
        AssertUserFolderUntouched();
    }

    [Fact]
    public void The_executable_as_the_tests_run_it_leaves_the_users_folder_alone()
    {
        string data = Directory.CreateTempSubdirectory("ragbrawl-exe-").FullName;
        try
        {
            Assert.Equal(AppCommand.Ok, AppRun.Start("--headless", "--frames", "30", "--data-dir", data).ExitCode);
            Assert.True(File.Exists(Path.Combine(data, Launcher.LogName + ".log")));
            Assert.Equal(AppCommand.Ok, AppRun.Start("--headless", "--autoplay", "--levels", "1", "--seed", "4").ExitCode);
            var child = ExeRun.Start(["--headless", "--autoplay", "--levels", "1", "--seed", "5"], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = _user });
            Assert.Equal(AppCommand.Ok, child.ExitCode);
        }
        finally
        {
            Directory.Delete(data, true);
        }
        AssertUserFolderUntouched();
    }
}
