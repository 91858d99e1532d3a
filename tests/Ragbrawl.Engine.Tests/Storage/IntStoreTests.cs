using System.Text;
using Ragbrawl.Engine.Storage;
using Ragbrawl.Engine.Tests.Support;

namespace Ragbrawl.Engine.Tests.Storage;

public sealed class IntStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ragbrawl-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string StorePath => Path.Combine(_folder, IntStore.FileName);

    [Fact]
    public void Values_survive_a_new_host_on_the_same_folder()
    {
        using (var first = new TestHost(dataDirectory: _folder))
        {
            KeyValueStore.SetInt("WalletGems", 42);
            KeyValueStore.SetInt("LevelProgression", int.MinValue);
            KeyValueStore.SetInt("Gone", 1);
            KeyValueStore.DeleteKey("Gone");
            first.Host.RunFrame(); // written at the end of the frame that changed them
        }
        using (var second = new TestHost(dataDirectory: _folder))
        {
            Assert.Equal(42, KeyValueStore.GetInt("WalletGems"));
            Assert.Equal(int.MinValue, KeyValueStore.GetInt("LevelProgression", 7));
            Assert.False(KeyValueStore.HasKey("Gone"));
            Assert.Equal(-5, KeyValueStore.GetInt("Missing", -5));
            Assert.Empty(second.Log.Errors);
        }
    }

    [Fact]
    public void Values_set_outside_a_frame_are_written_at_quit()
    {
        using (var first = new TestHost(dataDirectory: _folder))
        {
            KeyValueStore.SetInt("WalletCoins", 9);
            Assert.False(File.Exists(StorePath));
            first.Host.Quit();
        }
        using var second = new TestHost(dataDirectory: _folder);
        Assert.Equal(9, KeyValueStore.GetInt("WalletCoins"));
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"WalletGems\": 4") },
        { "not JSON", Encoding.UTF8.GetBytes("WalletGems=4") },
        { "a list", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "text value", Encoding.UTF8.GetBytes("{\"WalletGems\": \"4\"}") },
        { "fraction", Encoding.UTF8.GetBytes("{\"WalletGems\": 4.5}") },
        { "nested object", Encoding.UTF8.GetBytes("{\"WalletGems\": {\"a\": 1}}") },
        { "above 32 bits", Encoding.UTF8.GetBytes("{\"WalletGems\": 2147483648}") },
        { "below 32 bits", Encoding.UTF8.GetBytes("{\"WalletGems\": -2147483649}") },
        { "empty", [] },
        { "binary garbage", [0x00, 0xFF, 0xFE, 0x7B, 0x22, 0xC3, 0x28, 0x9F, 0x00, 0x01] },
        { "bad UTF-8 in a key", [0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty(string kind, byte[] content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(StorePath, content);
        using (var t = new TestHost(dataDirectory: _folder))
        {
            Assert.False(KeyValueStore.HasKey("WalletGems"), kind);
            var store = t.Context.Get<IntStore>();
            Assert.NotNull(store.SetAsidePath);
            Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
            Assert.Contains(t.Log.Errors, m => m.Contains("damaged") && m.Contains(store.SetAsidePath!));

            KeyValueStore.SetInt("WalletGems", 3);
            t.Host.RunFrame();
        }
        using (new TestHost(dataDirectory: _folder))
            Assert.Equal(3, KeyValueStore.GetInt("WalletGems"));
        // The player's old file is still there under its new name.
        Assert.Single(Directory.GetFiles(_folder, "store.damaged-*.json"));
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_intact()
    {
        using (var t = new TestHost(dataDirectory: _folder))
        {
            KeyValueStore.SetInt("LevelProgression", 4);
            t.Host.RunFrame();
        }
        var before = File.ReadAllBytes(StorePath);
        using (var t = new TestHost(dataDirectory: _folder))
        {
            t.Context.Get<IntStore>().BeforeRename = _ => throw new IOException("power cut");
            KeyValueStore.SetInt("LevelProgression", 5);
            t.Host.RunFrame();
            Assert.Contains(t.Log.Errors, m => m.Contains("could not write") && m.Contains("power cut"));
            Assert.True(t.Context.Get<IntStore>().IsDirty);
        }
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        using (new TestHost(dataDirectory: _folder))
            Assert.Equal(4, KeyValueStore.GetInt("LevelProgression"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        // A file where the folder should be: the folder can never be made, on any platform and as any user.
        File.WriteAllText(_folder, "not a folder");
        try
        {
            using var t = new TestHost(dataDirectory: Path.Combine(_folder, "data"));
            KeyValueStore.SetInt("WalletGems", 1);
            t.Host.RunFrames(2);
            Assert.Equal(1, KeyValueStore.GetInt("WalletGems"));
            Assert.Single(t.Log.Errors, m => m.Contains("could not write"));
            t.Host.Quit();
            Assert.Equal(2, t.Log.Errors.Count(m => m.Contains("could not write")));
        }
        finally
        {
            File.Delete(_folder);
        }
    }

    [Fact]
    public void The_folder_follows_the_override_then_XDG_DATA_HOME()
    {
        using var t = new TestHost();
        var context = t.Context;
        context.ApplicationName = "SomeGame";
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal(Path.Combine("/tmp/xdg-test", "SomeGame"), IntStore.ResolveFolder(context));
            context.DataDirectory = _folder;
            Assert.Equal(_folder, IntStore.ResolveFolder(context));
            context.DataDirectory = null;
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith("SomeGame", IntStore.ResolveFolder(context));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
