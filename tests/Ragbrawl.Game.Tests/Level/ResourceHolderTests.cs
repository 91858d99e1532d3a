/*
 * Checks how ResourceHolder finds a level for a requested number, wrapping round past the end of
 * the catalogue, and a prefab by its name. The level cases build a small catalogue in memory and
 * compare the list index of the level found, with -1 standing for none, so one table of rows
 * covers order, duplicates, gaps and an empty list.
 */
using Core.Level;
using Core.Resourses;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Level;

public sealed class ResourceHolderTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Entry i gets numbers[i] as its level number, so number and position can differ: { 3, 1, 2 }
    /// puts level 3 at entry 0.
    /// </summary>
    private static ResourceHolder Catalogue(params int[] numbers)
    {
        var holder = new ResourceHolder();
        for (int i = 0; i < numbers.Length; i++)
        {
            var level = new GameObject($"Level#{i}").AddComponent<LevelData>();
            level.LevelNumber = numbers[i];
            holder._levels.Add(level);
        }
        return holder;
    }

    /// <summary>Which list entry a request yields, or -1 for none.</summary>
    private static int Entry(ResourceHolder holder, int request) =>
        holder.GetLevelRepeatly(request) is { } found ? holder.Levels.IndexOf(found) : -1;

    /// <summary>
    /// The rows for requests of 1 and up fit (request - 1) % count + 1, followed by a search for
    /// that number. With five levels, 12 becomes 2, at entry 1; with { 1, 3, 4 }, 5 becomes 2,
    /// which no entry carries. Requests below 1 are not wrapped and give none.
    /// </summary>
    [Theory]
    // Catalogue numbered 1..5 in order: the entry index is the number minus one.
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 1, 0)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 5, 4)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 6, 0)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 10, 4)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 11, 0)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 12, 1)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 0, -1)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, -3, -1)]
    [InlineData(new[] { 1 }, 1, 0)]
    [InlineData(new[] { 1 }, 2, 0)]
    [InlineData(new[] { 1 }, 1000, 0)]
    // Found by number, not by position.
    [InlineData(new[] { 3, 1, 2 }, 4, 1)]
    [InlineData(new[] { 3, 1, 2 }, 3, 0)]
    [InlineData(new[] { 3, 1, 2 }, 6, 0)]
    // The earlier of two entries with one number wins.
    [InlineData(new[] { 1, 2, 2 }, 2, 1)]
    [InlineData(new[] { 1, 2, 2 }, 5, 1)]
    // A gap is found nowhere.
    [InlineData(new[] { 1, 3, 4 }, 2, -1)]
    [InlineData(new[] { 1, 3, 4 }, 5, -1)]
    // An empty catalogue answers none, also past its end.
    [InlineData(new int[0], 1, -1)]
    [InlineData(new int[0], 0, -1)]
    public void RequestsMapOntoTheCatalogueCyclically(int[] numbers, int request, int entry) =>
        Assert.Equal(entry, Entry(Catalogue(numbers), request));

    [Fact]
    public void TemplatesAreFoundByTheirExactName()
    {
        var holder = new ResourceHolder();
        var bullet = new GameObject("Bullet");
        // Two prefabs share the name, and the lookup must return the earlier one. The two null
        // checks below show that case and a trailing space both count.
        holder._prefabs.AddRange([new GameObject("Toast"), bullet, new GameObject("Bullet")]);
        Assert.Same(bullet, holder.GetPrefab("Bullet"));
        Assert.Null(holder.GetPrefab("bullet"));
        Assert.Null(holder.GetPrefab("Bullet "));
    }

    [Fact]
    public void ANewCatalogueHoldsThreeEmptyListsAndNoFighter()
    {
        var holder = new ResourceHolder();
        Assert.Empty(holder.Levels);
        Assert.Empty(holder.Players);
        Assert.Empty(holder.Prefabs);
        // With no players the call throws, where a missing prefab or level gives null, so a caller
        // has to make sure the list is filled first.
        Assert.Throws<ArgumentOutOfRangeException>(() => holder.GetFirstPlayer());
    }
}
