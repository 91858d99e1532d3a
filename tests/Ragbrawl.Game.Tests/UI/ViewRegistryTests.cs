/*
 * Checks how UIManager keeps views by class: lookup, duplicates, removal and the life of the
 * registry object itself. Place adds a view to the host's scene, which wakes it and makes it
 * register; the tests then query the static UIManager and compare the messages in the host's log.
 * CountingWindow counts its hooks so that the timing of show, hide, start and destroy can be
 * checked.
 */
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.UI;

/// <summary>A window that counts its hooks.</summary>
public sealed class CountingWindow : BaseWindowView
{
    public int Awakes, Starts, Shows, Hides, Destroys;
    public bool RegisteredWhenAwake;

    public override ViewType View => ViewType.Window;
    public override WindowType Type => WindowType.Shop;

    protected override void OnAwake()
    {
        Awakes++;
        // The type argument is inferred from this, so the key is CountingWindow.
        UIManager.RegisterView(this);
        RegisteredWhenAwake = true;
    }

    protected override void OnStart() => Starts++;
    protected override void OnShow() => Shows++;
    protected override void OnHide() => Hides++;
    protected override void OnDestroyInner() => Destroys++;
}

public sealed class ViewRegistryTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private T Place<T>(string name, bool hideOnAwake = false) where T : BaseView, new()
    {
        var go = new GameObject(name);
        var view = go.AddComponent<T>();
        // Set before the object enters the scene, because waking reads it.
        view._hideOnAwake = hideOnAwake;
        _host.Scene.Add(go);
        return view;
    }

    [Fact]
    public void LookingUpAViewBeforeItExistsLogsAndAnswersNoneThenFindsIt()
    {
        // A miss logs one message. The lookup that succeeds later adds none, which the closing
        // Single confirms.
        Assert.Null(UIManager.GetView<LoseWindow>());
        Assert.Equal(["View LoseWindow did not exist"], _host.Log.Errors);

        var lose = Place<LoseWindow>("LoseWindow");
        Assert.Same(lose, UIManager.GetView<LoseWindow>());
        Assert.Single(_host.Log.Errors);
    }

    [Fact]
    public void TheFirstViewOfAClassStaysAndTheSecondIsReported()
    {
        var first = Place<LoseWindow>("LoseWindow");
        Place<LoseWindow>("LoseWindow (2)");

        Assert.Equal(["View LoseWindow already exist"], _host.Log.Errors);
        Assert.Same(first, UIManager.GetView<LoseWindow>());
    }

    [Fact]
    public void TheKeyIsTheClassNamedAtTheCall()
    {
        // Stays outside the scene, so OnAwake does not run and register it as CountingWindow. The
        // explicit call below makes its one entry.
        var lose = new GameObject("Lose").AddComponent<CountingWindow>();
        UIManager.RegisterView<BaseWindowView>(lose);

        Assert.Same(lose, UIManager.GetView<BaseWindowView>());
        Assert.Null(UIManager.GetView<CountingWindow>());
        // The first removal is silent; the second finds nothing and logs. With the failed
        // CountingWindow lookup that makes two messages.
        UIManager.UnregisterView<BaseWindowView>();
        UIManager.UnregisterView<BaseWindowView>();
        Assert.Equal(["View CountingWindow did not exist", "View BaseWindowView did not exist"], _host.Log.Errors);
    }

    [Fact]
    public void AViewThatHidesOnAwakeIsRegisteredAndInactiveAndShowsOnRequest()
    {
        var view = Place<CountingWindow>("Shop", hideOnAwake: true);

        Assert.False(view.gameObject.activeSelf);
        Assert.True(view.RegisteredWhenAwake);
        Assert.Same(view, UIManager.GetView<CountingWindow>());
        // Hiding on awake runs OnHide once, after OnAwake has had its turn.
        Assert.Equal((1, 1, 0), (view.Awakes, view.Hides, view.Shows));

        // Frames give an inactive object no start. It comes with the first frame after Show, while
        // a repeated Show counts again without a second awake.
        _host.Host.RunFrame();
        Assert.Equal(0, view.Starts);

        view.Show();
        Assert.True(view.gameObject.activeInHierarchy);
        view.Show();
        Assert.Equal(2, view.Shows);
        Assert.Equal(1, view.Awakes);
        _host.Host.RunFrame();
        Assert.Equal(1, view.Starts);
        Assert.False(view.IsActive);
    }

    [Fact]
    public void HidingAHiddenViewStillCallsOnHide()
    {
        var view = Place<CountingWindow>("Shop");
        // OnHide runs per call and not per change of state, so the second call counts although the
        // object is already inactive.
        view.Hide();
        view.Hide();
        Assert.Equal(2, view.Hides);
        Assert.False(view.gameObject.activeSelf);
    }

    [Fact]
    public void DestroyingAViewCallsItsDestroyHook()
    {
        var view = Place<CountingWindow>("Shop");
        EngineObject.Destroy(view.gameObject);
        // Destruction is carried out during a frame, so the hook can be counted only after one has
        // run.
        _host.Host.RunFrame();
        Assert.Equal(1, view.Destroys);
    }

    [Fact]
    public void ADestroyedRegistryIsReplacedByAFreshEmptyOneNamedUIManager()
    {
        Place<LoseWindow>("LoseWindow");
        var registry = GameObject.Find("UIManager");
        Assert.NotNull(registry);

        EngineObject.Destroy(registry);
        _host.Host.RunFrame();

        // This lookup itself creates the new registry, so it has to come before the second Find.
        Assert.Null(UIManager.GetView<LoseWindow>());
        Assert.Contains("View LoseWindow did not exist", _host.Log.Errors);
        var fresh = GameObject.Find("UIManager");
        Assert.NotNull(fresh);
        Assert.NotSame(registry, fresh);
    }

    [Fact]
    public void ARegistryPlacedInTheSceneIsUsedAndASecondOneIsIgnored()
    {
        var placed = _host.Scene.Add(new GameObject("Interface"));
        placed.AddComponent<UIManager>();
        _host.Scene.Add(new GameObject("Another")).AddComponent<UIManager>();

        var lose = Place<LoseWindow>("LoseWindow");
        Assert.Same(lose, UIManager.GetView<LoseWindow>());
        // The placed object called Interface does the work, so none with the default name is
        // created.
        Assert.Null(GameObject.Find("UIManager"));

        // It survives the scene being cleared for a new load.
        _host.Scene.Clear();
        Assert.Same(lose, UIManager.GetView<LoseWindow>());
    }

    [Fact]
    public void EveryRunHasItsOwnRegistry()
    {
        Place<LoseWindow>("LoseWindow");
        // The static UIManager answers for the newest host from here on, though the first one
        // still exists.
        using var next = new TestHost();
        Assert.Null(UIManager.GetView<LoseWindow>());
    }
}
