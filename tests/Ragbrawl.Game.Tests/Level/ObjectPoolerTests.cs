/*
 * Exercises ObjectPooler on a scene supplied by TestHost: pools are made per tag, their copies
 * handed out in turn, extended and brought back. The results are read from the children of the
 * pool's root object and from the host's log. xUnit builds a new instance of the class for each
 * test, so every test starts with an empty root, no pools and a clean log.
 */
using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Level;

public sealed class ObjectPoolerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly GameObject _root;
    private readonly ObjectPooler _pooler;

    public ObjectPoolerTests()
    {
        _root = _host.Scene.Add(new GameObject("PoolerRoot"));
        // The root stands away from the origin so that a position mix-up shows: a copy placed by
        // local instead of world position would land at (101, 2, 0) rather than (1, 2, 0).
        _root.transform.position = new Vector3(100, 0, 0);
        _pooler = new ObjectPooler(_root, false, 0);
    }

    public void Dispose() => _host.Dispose();

    private static GameObject Template(string name) => new(name);

    /// <summary>
    /// A snapshot in child order, which the tests take as the order of the turn. It lists only what
    /// is under the root at that moment, so call it again after extending a pool.
    /// </summary>
    private GameObject[] Copies() => _root.transform.children.Select(t => t.gameObject).ToArray();

    [Fact]
    public void NewCopiesAreInactiveUnderTheRootAndKeepTheirWorldPosition()
    {
        var template = Template("Bullet");
        template.transform.position = new Vector3(1, 2, 0);
        _pooler.CreatePool("Bullet", template, 3);

        var copies = Copies();
        Assert.Equal(3, copies.Length);
        Assert.All(copies, c =>
        {
            Assert.False(c.activeSelf);
            Assert.Equal(new Vector3(1, 2, 0), c.transform.position);
            Assert.NotSame(template, c);
        });
    }

    [Fact]
    public void RequestsTakeTheCopiesInTurnAndMakeThemActive()
    {
        _pooler.CreatePool("Bullet", Template("Bullet"), 3);
        var copies = Copies();

        // Six requests on three copies go round exactly twice. ToArray runs the lazy query once,
        // here; otherwise the requests would only happen while the assertion enumerates it.
        var handedOut = Enumerable.Range(0, 6).Select(_ => _pooler.GetPooledGameObject("Bullet")!).ToArray();

        Assert.Equal([copies[0], copies[1], copies[2], copies[0], copies[1], copies[2]], handedOut);
        Assert.All(copies, c => Assert.True(c.activeSelf));
    }

    [Fact]
    public void ACopyMadeInactiveComesBackActiveAndAnActiveOneIsHandedOutAgain()
    {
        _pooler.CreatePool("Bullet", Template("Bullet"), 2);
        var first = _pooler.GetPooledGameObject("Bullet")!;
        var second = _pooler.GetPooledGameObject("Bullet")!;
        // After two requests the turn is back at the first copy. It comes next because of its
        // place, not because it is free: the fourth request hands out the second copy although
        // that one is still active.
        first.SetActive(false);

        Assert.Same(first, _pooler.GetPooledGameObject("Bullet"));
        Assert.True(first.activeSelf);
        Assert.Same(second, _pooler.GetPooledGameObject("Bullet"));
        Assert.True(second.activeSelf);
    }

    [Fact]
    public void ASecondPoolForATagIsRefusedAndTheFirstStays()
    {
        _pooler.CreatePool("Bullet", Template("Bullet"), 2);
        // Both the name and the count differ from the first pool, so a replaced pool or added
        // copies would show in the checks below.
        _pooler.CreatePool("Bullet", Template("Other"), 5);

        Assert.Equal(["Tagname Bullet is already exist"], _host.Log.Infos);
        Assert.Equal(2, Copies().Length);
        // Extending clones the template that the pool holds. Had the refused call stored its own,
        // the new third copy would be named "Other".
        _pooler.ExtendPool("Bullet", 1);
        Assert.All(Copies(), c => Assert.Equal("Bullet", c.name));
    }

    /// <summary>
    /// "bullet" differs from the pool's tag only in case, so the row pins a case-sensitive lookup.
    /// </summary>
    [Theory]
    [InlineData("Toast")]
    [InlineData("bullet")]
    public void AnUnknownTagGivesNoneAndSaysSo(string tag)
    {
        _pooler.CreatePool("Bullet", Template("Bullet"), 1);
        Assert.Null(_pooler.GetPooledGameObject(tag));
        Assert.Equal(["'" + tag + "' tag doesn't exist"], _host.Log.Infos);
    }

    [Fact]
    public void ExtendingAddsCopiesAtTheEndOfTheTurn()
    {
        _pooler.CreatePool("Bullet", Template("Bullet"), 3);
        _pooler.ExtendPool("Bullet", 2);
        // Extending an unknown tag does nothing and stays silent, unlike requesting from one; the
        // empty log at the end checks this.
        _pooler.ExtendPool("Missing", 2);
        var copies = Copies();
        Assert.Equal(5, copies.Length);

        var handedOut = Enumerable.Range(0, 6).Select(_ => _pooler.GetPooledGameObject("Bullet")!).ToArray();
        // The turn runs through the three first copies, then the two added ones, and the sixth
        // request wraps to the first.
        Assert.Equal([.. copies, copies[0]], handedOut);
        Assert.Empty(_host.Log.Lines);
    }

    [Fact]
    public void ReturnObjectsBringsBackOnlyCopiesUnderAnotherParent()
    {
        _pooler.CreatePool("Bullet", Template("Bullet"), 2);
        var elsewhere = _host.Scene.Add(new GameObject("Gun"));
        var moved = _pooler.GetPooledGameObject("Bullet")!;
        var stayed = _pooler.GetPooledGameObject("Bullet")!;
        // The copy ends at (0, 5, 0) in the world under the other parent. Returning it must keep
        // that world position, not the local one, which under the root would give (100, 5, 0).
        moved.transform.SetParent(elsewhere.transform, false);
        moved.transform.localPosition = new Vector3(0, 5, 0);

        _pooler.ReturnObjects();

        Assert.Same(_root.transform, moved.transform.parent);
        Assert.False(moved.activeSelf);
        Assert.Equal(new Vector3(0, 5, 0), moved.transform.position);
        Assert.Same(_root.transform, stayed.transform.parent);
        // Still under the root, this copy is left alone and stays active: the parent decides what
        // is returned, not the active state.
        Assert.True(stayed.activeSelf);
    }

    [Fact]
    public void AnEmptyPoolCannotHandOutAnything()
    {
        _pooler.CreatePool("Bullet", Template("Bullet"), 0);
        // The tag exists here, so the request throws instead of logging and giving null as it does
        // for an unknown tag.
        Assert.Throws<InvalidOperationException>(() => _pooler.GetPooledGameObject("Bullet"));
        Assert.Empty(Copies());
    }

    [Fact]
    public void TheCarriedSettingsAreKept()
    {
        var pooler = new ObjectPooler(_root, true, 7);
        Assert.True(pooler.IsDynamicExtended);
        Assert.Equal(7, pooler.DynamicExtendCount);
        Assert.Same(_root, pooler.rootOfPooledGameobjects);
    }
}
