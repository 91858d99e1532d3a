/*
 * Checks that loading GameConfig.json either puts its values into the configuration's properties
 * or fails with one exact message. The tests build the file's text from a table of good fields
 * with one entry swapped or dropped, write it to a temporary folder beside the shipped catalogue,
 * and load from there; two tests load the shipped file from its default place instead. Most
 * refusals go through AssertRefused, which tries both ways in: Load must throw a ContentException,
 * and TryLoad must return null and log the same message. xUnit makes a new instance for each test,
 * so folder and log start empty.
 */
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Shop;
using Ragbrawl.Content.Tests.Support;

namespace Ragbrawl.Content.Tests;

public sealed class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// The name the messages give the file, whatever folder it was loaded from. It hides
    /// System.IO.File inside this class, which is why Write spells that type out in full.
    /// </summary>
    private const string File = "content/GameConfig.json";

    /// <summary>
    /// Its log is compared entry for entry, so a test that expects one error may make just one
    /// failing TryLoad.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("ragbrawl-content-").FullName;

    /// <summary>
    /// xUnit calls this after a failed test too. The delete is recursive because a folder that
    /// still holds files can't be removed otherwise.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The values are raw JSON, not strings, so a replacement can be quoted text, an array or null.
    /// Together they must pass the rules between fields as well: 1.5 for the dodge distance is
    /// below 3 for the chase distance.
    /// </summary>
    private static readonly (string Name, string Value)[] s_good =
    [
        ("PlayerGemsAmount", "10"),
        ("PlayerSpeed", "4"),
        ("CameraSensitive", "0.5"),
        ("YDragBound", "4"),
        ("DistanceToChasePlayer", "3"),
        ("DistanceToEnemyDodgeBack", "1.5"),
        ("EnemyChaseSpeed", "5"),
        ("EnemyMoveToPlayerOffset", "2"),
        ("ShopPrices", Prices()),
    ];

    /// <summary>Every item the shop sells, priced 100, 101, …; one replaced (a value of null leaves it out).</summary>
    private static string Prices(string? key = null, string? value = null) =>
        "{" + string.Join(",", ShopCatalogueBuilder.PricedKeys
            .Select((k, i) => (k, k == key ? value : (100 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .Where(p => p.Item2 is not null)
            .Select(p => $"\"{p.k}\": {p.Item2}")) + "}";

    /// <summary>A good tuning file with one field replaced (a value of null leaves it out).</summary>
    private static string Tuning(string? field = null, string? value = null) =>
        "{" + string.Join(",", s_good
            .Select(f => f.Name == field ? (f.Name, value) : (f.Name, (string?)f.Value))
            .Where(f => f.Item2 is not null)
            .Select(f => $"\"{f.Name}\": {f.Item2}")) + "}";

    /// <summary>
    /// Stores the text untouched, so it may be broken JSON or empty. Call it before loading, since
    /// the folder starts without a configuration.
    /// </summary>
    private void Write(string text)
    {
        System.IO.File.WriteAllText(Path.Combine(_folder, "GameConfig.json"), text);
        ShippedCatalogue.CopyInto(_folder);
    }

    /// <summary>
    /// The working directory is moved to a folder with no configuration in it, so a lookup by
    /// relative path would fail here.
    /// </summary>
    [Fact]
    public void TheShippedFileLoadsFromBesideTheAssemblyWhateverTheWorkingDirectory()
    {
        string before = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = _folder;
            var content = ContentLoader.Load();
            var c = content.Configuration;
            Assert.True(c.PlayerSpeed > 0 && c.EnemyChaseSpeed > 0);
            Assert.True(c.DistanceToEnemyDodgeBack < c.DistanceToChasePlayer);
            Assert.True(c.YDragBound > -10);
        }
        finally
        {
            // The current directory belongs to the whole process, so it is put back even when an
            // assert fails. It must also be left before Dispose deletes that folder, which Windows
            // refuses for a directory in use.
            Environment.CurrentDirectory = before;
        }
        Assert.Equal(Path.GetDirectoryName(typeof(ContentLoader).Assembly.Location), Path.GetDirectoryName(ContentLoader.DefaultFolder));
    }

    [Fact]
    public void EveryFieldReachesItsProperty()
    {
        Write(Tuning());
        var c = ContentLoader.Load(_folder).Configuration;
        Assert.Equal(
            [10f, 4f, 0.5f, 4f, 3f, 1.5f, 5f, 2f],
            [c.PlayerGemsAmount, c.PlayerSpeed, c.CameraSensitive, c.YDragBound, c.DistanceToChasePlayer, c.DistanceToEnemyDodgeBack, c.EnemyChaseSpeed, c.EnemyMoveToPlayerOffset]);
        // Prices gave the key at index i the price 100 + i, so the first must read 100 and the
        // second 101; a price stored under a neighbour's key would show.
        Assert.Equal(ShopCatalogueBuilder.PricedKeys.Select((k, i) => (k, 100 + i)), ShopCatalogueBuilder.PricedKeys.Select(k => (k, c.ShopPrices[k])));
    }

    /// <summary>
    /// The expected field is cut from the message: the text between its first two apostrophes, here
    /// ShopPrices.OutfitNinja. Each problem text must therefore quote the field before anything
    /// else.
    /// </summary>
    [Theory]
    [InlineData("OutfitNinja", null, "field 'ShopPrices.OutfitNinja' is missing")]
    [InlineData("HandsSword1", "0", "field 'ShopPrices.HandsSword1' must be from 1 to 1000000 (found 0)")]
    [InlineData("LegsAnvil1", "-50", "field 'ShopPrices.LegsAnvil1' must be from 1 to 1000000 (found -50)")]
    [InlineData("OutfitChampion", "\"lots\"", "field 'ShopPrices.OutfitChampion' must be a whole number (found the text \"lots\")")]
    [InlineData("OutfitKnight", "12.5", "field 'ShopPrices.OutfitKnight' must be a whole number within 32 bits (found 12.5)")]
    public void ABadPriceIsNamedInTheOneMessage(string key, string? value, string problem) =>
        AssertRefused(Tuning("ShopPrices", Prices(key, value)), $"{File}: {problem}", expectedField: problem.Split('\'')[1]);

    /// <summary>
    /// The last case differs from a real key, OutfitNinja, in the case of one letter, so keys must
    /// match exactly.
    /// </summary>
    [Theory]
    [InlineData("\"OutfitClassic\": 5", "OutfitClassic")]
    [InlineData("\"HandsKnife1\": 5", "HandsKnife1")]
    [InlineData("\"Outfitninja\": 5", "Outfitninja")]
    public void APriceForSomethingTheShopDoesNotSellIsNamed(string extra, string key)
    {
        var e = Assert.Throws<ContentException>(() =>
        {
            // Prices returns one flat object with a single closing brace, so the replacement adds
            // the extra entry at its end. Done after Tuning had wrapped it, it would hit the outer
            // brace too.
            Write(Tuning("ShopPrices", Prices().Replace("}", ", " + extra + "}")));
            ContentLoader.Load(_folder);
        });
        Assert.Equal("ShopPrices." + key, e.Field);
        Assert.StartsWith($"{File}: field 'ShopPrices.{key}' is not a known field (known: OutfitNinja, ", e.Message);
    }

    [Fact]
    public void TheShippedPricesGoFromAboutThreeWonLevelsToAboutThirty()
    {
        var prices = ContentLoader.Load().Configuration.ShopPrices;
        Assert.Equal(ShopCatalogueBuilder.PricedKeys.Order(), prices.Keys.Order());
        // A won level pays its bonus, 35 gems on average.
        const float pay = (Core.States.FinishState.MinBonus + Core.States.FinishState.MaxBonus) / 2f;
        // With a pay of 35 gems the cheapest item must cost from 87.5 to 122.5 gems and the
        // dearest from 875 to 1225.
        Assert.InRange(prices.Values.Min() / pay, 2.5f, 3.5f);
        Assert.InRange(prices.Values.Max() / pay, 25f, 35f);
    }

    [Fact]
    public void CommentsAndTrailingCommasAreAllowed()
    {
        // The replacement hits both closing braces, so the nested price object and the outer one
        // each get a trailing comma and a comment.
        Write("// tuning\n" + Tuning().Replace("}", ",\n/* end */ }"));
        Assert.Equal(4f, ContentLoader.Load(_folder).Configuration.PlayerSpeed);
    }

    /// <summary>
    /// Checks run from type to range to the rule between fields. 1e39 doesn't fit a float and stops
    /// at the first; 3e38 fits and is refused by the range, which prints the parsed number, 3E+38.
    /// A chase distance of 1 is in range, yet the dodge distance is blamed, so the expected field
    /// comes from the message and not from the field changed.
    /// </summary>
    [Theory]
    [InlineData("PlayerSpeed", null, "field 'PlayerSpeed' is missing")]
    [InlineData("EnemyMoveToPlayerOffset", null, "field 'EnemyMoveToPlayerOffset' is missing")]
    [InlineData("PlayerSpeed", "\"fast\"", "field 'PlayerSpeed' must be a number (found the text \"fast\")")]
    [InlineData("YDragBound", "true", "field 'YDragBound' must be a number (found true)")]
    [InlineData("CameraSensitive", "null", "field 'CameraSensitive' must be a number (found null)")]
    [InlineData("EnemyChaseSpeed", "[5]", "field 'EnemyChaseSpeed' must be a number (found an array)")]
    [InlineData("PlayerGemsAmount", "2.5", "field 'PlayerGemsAmount' must be a whole number within 32 bits (found 2.5)")]
    [InlineData("PlayerGemsAmount", "3000000000", "field 'PlayerGemsAmount' must be a whole number within 32 bits (found 3000000000)")]
    [InlineData("PlayerSpeed", "1e39", "field 'PlayerSpeed' must be a number within float range (found 1e39)")]
    // Every value has the range a playable fight needs: run and dodge times divide by the speeds, a speed too
    // high jumps a zone in one physics step, an enemy's gap out of reach leaves nobody able to land a blow.
    [InlineData("PlayerSpeed", "0", "field 'PlayerSpeed' must be from 0.5 to 20 (found 0)")]
    [InlineData("PlayerSpeed", "-2", "field 'PlayerSpeed' must be from 0.5 to 20 (found -2)")]
    [InlineData("PlayerSpeed", "1e-30", "field 'PlayerSpeed' must be from 0.5 to 20 (found 1E-30)")]
    [InlineData("PlayerSpeed", "3e38", "field 'PlayerSpeed' must be from 0.5 to 20 (found 3E+38)")]
    [InlineData("EnemyChaseSpeed", "0", "field 'EnemyChaseSpeed' must be from 0.5 to 50 (found 0)")]
    [InlineData("EnemyChaseSpeed", "1e20", "field 'EnemyChaseSpeed' must be from 0.5 to 50 (found 1E+20)")]
    [InlineData("EnemyMoveToPlayerOffset", "-1e30", "field 'EnemyMoveToPlayerOffset' must be from 1 to 3 (found -1E+30)")]
    [InlineData("EnemyMoveToPlayerOffset", "40", "field 'EnemyMoveToPlayerOffset' must be from 1 to 3 (found 40)")]
    [InlineData("PlayerGemsAmount", "-1", "field 'PlayerGemsAmount' must be from 0 to 1000000 (found -1)")]
    [InlineData("PlayerGemsAmount", "2147483647", "field 'PlayerGemsAmount' must be from 0 to 1000000 (found 2147483647)")]
    [InlineData("CameraSensitive", "-0.5", "field 'CameraSensitive' must be from 0 to 10 (found -0.5)")]
    [InlineData("DistanceToChasePlayer", "1e6", "field 'DistanceToChasePlayer' must be from 0.5 to 10 (found 1000000)")]
    [InlineData("DistanceToEnemyDodgeBack", "-1", "field 'DistanceToEnemyDodgeBack' must be from 0 to 10 (found -1)")]
    [InlineData("YDragBound", "1000", "field 'YDragBound' must be from 1 to 20 (found 1000)")]
    [InlineData("DistanceToEnemyDodgeBack", "3",
        "field 'DistanceToEnemyDodgeBack' must be less than DistanceToChasePlayer (found 3, DistanceToChasePlayer is 3)")]
    [InlineData("DistanceToChasePlayer", "1",
        "field 'DistanceToEnemyDodgeBack' must be less than DistanceToChasePlayer (found 1.5, DistanceToChasePlayer is 1)")]
    [InlineData("YDragBound", "-10", "field 'YDragBound' must be from 1 to 20 (found -10)")]
    public void ABadFieldIsNamedInTheOneMessage(string field, string? value, string problem) =>
        AssertRefused(Tuning(field, value), $"{File}: {problem}", expectedField: problem.Split('\'')[1]);

    /// <summary>
    /// The renaming leaves PlayerSpeed missing as well, so this also fixes which fault is reported:
    /// the unknown name comes before the missing one.
    /// </summary>
    [Fact]
    public void AnUnknownFieldIsNamed() =>
        AssertRefused(Tuning().Replace("\"PlayerSpeed\"", "\"PlayerSped\""),
            $"{File}: field 'PlayerSped' is not a known field (known: PlayerGemsAmount, PlayerSpeed, CameraSensitive, YDragBound, " +
            "DistanceToChasePlayer, DistanceToEnemyDodgeBack, EnemyChaseSpeed, EnemyMoveToPlayerOffset, ShopPrices)", "PlayerSped");

    [Theory]
    [InlineData("{\"PlayerGemsAmount\": 1,\n\"PlayerSpeed\": ,", "broken JSON at line 2, column 16 (after field 'PlayerSpeed')", "PlayerSpeed")]
    [InlineData("", "broken JSON at line 1, column 1", null)]
    [InlineData("{\"PlayerGemsAmount\": 1", "broken JSON at line 1, column 23 (after field 'PlayerGemsAmount')", "PlayerGemsAmount")]
    [InlineData("[1, 2]", "must hold one JSON object (found an array)", null)]
    public void ABrokenFileIsNamedInTheOneMessage(string text, string problem, string? field) =>
        AssertRefused(text, $"{File}: {problem}", field);

    [Fact]
    public void AMissingFileIsNamedWithWhereItWasLookedFor()
    {
        // Write was not called, so the folder exists but is empty; the TryLoad below is given a
        // folder that doesn't exist at all.
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.Equal($"{File}: is missing (looked for {Path.Combine(_folder, "GameConfig.json")})", e.Message);
        Assert.Null(e.Field);
        Assert.Null(ContentLoader.TryLoad(Path.Combine(_folder, "nowhere")));
        Assert.Single(_host.Log.Errors);
    }

    private void AssertRefused(string text, string message, string? expectedField)
    {
        Write(text);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.Equal(message, e.Message);
        Assert.Equal(File, e.File);
        Assert.Equal(expectedField, e.Field);

        Assert.Null(ContentLoader.TryLoad(_folder));
        // One entry after both calls shows that Load leaves the log alone and TryLoad writes the
        // error once.
        Assert.Equal([message], _host.Log.Errors);
        Assert.Empty(_host.Log.Infos);
    }
}
