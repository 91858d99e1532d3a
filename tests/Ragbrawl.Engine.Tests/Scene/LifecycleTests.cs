/*
 * Drives small scenes through whole frames and checks which callbacks a behaviour gets, in what
 * order, and what becomes of objects that throw, stay outside a scene or are destroyed. A test
 * makes a host, builds objects whose Recorder writes to a journal list, adds them to the scene,
 * runs frames and compares the journal with an expected list. Objects from Make stay dormant until
 * they join a scene, so nothing is recorded before that. Where the calls of the first frame would
 * be noise, a test runs one frame and clears the journal before the part it checks.
 */
using Ragbrawl.Engine.Tests.Support;

namespace Ragbrawl.Engine.Tests;

public class LifecycleTests
{
    // A fixed step of 1/60 s with frames of 1/60 s: exactly one fixed step per frame keeps the journals readable.
    private static TestHost MakeHost()
    {
        var host = new TestHost();
        host.Context.Time.FixedDeltaTime = 1f / 60f;
        return host;
    }

    /// <summary>
    /// The object is switched off before the component is added, so an inactive one is inactive
    /// from the component's first moment. Setting Journal after AddComponent loses no entry,
    /// because Awake waits until the object joins a scene.
    /// </summary>
    private static (GameObject Go, Recorder Rec) Make(string name, List<string> journal, bool active = true)
    {
        var go = new GameObject(name);
        if (!active) go.SetActive(false);
        var rec = go.AddComponent<Recorder>();
        rec.Journal = journal;
        return (go, rec);
    }

    /// <summary>
    /// Pairs a scenario name with the journal it must leave. The name has to match a case label in
    /// Calls_arrive_in_engine_order: an unmatched one runs nothing, and the empty journal then
    /// fails the comparison. A "|" closes a frame run through Frame(); a last frame run directly on
    /// the host leaves no mark.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        {
            "created active",
            ["A.Awake", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate", "|", "A.FixedUpdate", "A.Update", "A.LateUpdate"]
        },
        {
            "created inactive then activated",
            ["|", "|", "A.Awake", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate", "|"]
        },
        {
            "created during Update",
            ["B.FixedUpdate", "B.Update", "A.Awake", "A.OnEnable", "B.LateUpdate", "|", "A.Start", "B.FixedUpdate", "A.FixedUpdate", "B.Update", "A.Update", "B.LateUpdate", "A.LateUpdate"]
        },
        {
            "destroyed during Update",
            ["B.FixedUpdate", "A.FixedUpdate", "B.Update", "A.Update", "B.LateUpdate", "A.LateUpdate", "A.OnDisable", "A.OnDestroy", "|", "B.FixedUpdate", "B.Update", "B.LateUpdate"]
        },
        {
            "disabled component",
            ["A.Awake", "|", "|", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"]
        },
        {
            "parent deactivated",
            ["B.FixedUpdate", "A.FixedUpdate", "B.Update", "A.Update", "B.OnDisable", "A.OnDisable", "|", "|", "B.OnEnable", "A.OnEnable", "B.FixedUpdate", "A.FixedUpdate", "B.Update", "A.Update", "B.LateUpdate", "A.LateUpdate"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Calls_arrive_in_engine_order(string scenario, string[] expected)
    {
        using var host = MakeHost();
        var journal = new List<string>();
        // The mark is added after the frame returns, so calls made at the end of the frame, such
        // as OnDestroy, land before it, and calls made between frames land after it.
        void Frame() { host.Host.RunFrame(); journal.Add("|"); }

        switch (scenario)
        {
            case "created active":
                host.Scene.Add(Make("A", journal).Go);
                Frame();
                host.Host.RunFrame();
                break;
            case "created inactive then activated":
            {
                var (a, _) = Make("A", journal, active: false);
                host.Scene.Add(a);
                Frame();
                Frame();
                // Two frames pass with no entry while the object is inactive; activation then
                // brings Awake, OnEnable and Start in the same stretch as the first updates.
                a.SetActive(true);
                Frame();
                break;
            }
            case "created during Update":
            {
                var (b, rec) = Make("B", journal);
                host.Scene.Add(b);
                host.Host.RunFrame();
                journal.Clear();
                // The action clears itself first, so A is added once and not again in the next
                // frame. A wakes inside B's Update, which puts A.Awake and A.OnEnable between
                // B.Update and B.LateUpdate. Its Start and updates wait for the next frame.
                rec.OnUpdateAction = r => { r.OnUpdateAction = null; r.gameObject.scene!.Add(Make("A", journal).Go); };
                Frame();
                host.Host.RunFrame();
                break;
            }
            case "destroyed during Update":
            {
                var (b, rec) = Make("B", journal);
                var (a, _) = Make("A", journal);
                host.Scene.Add(b);
                host.Scene.Add(a);
                host.Host.RunFrame();
                journal.Clear();
                // B runs before A, so A is destroyed before its own Update of that frame. It still
                // gets Update and LateUpdate, and OnDisable and OnDestroy follow at the end of the
                // frame.
                rec.OnUpdateAction = r => { r.OnUpdateAction = null; EngineObject.Destroy(a); };
                Frame();
                host.Host.RunFrame();
                break;
            }
            case "disabled component":
            {
                var (a, rec) = Make("A", journal);
                // Disabling the component on an active object holds back OnEnable, Start and the
                // updates but not Awake, unlike an inactive object, which holds back Awake too.
                rec.enabled = false;
                host.Scene.Add(a);
                Frame();
                Frame();
                rec.enabled = true;
                host.Host.RunFrame();
                break;
            }
            case "parent deactivated":
            {
                var (b, _) = Make("B", journal);
                var (a, _) = Make("A", journal);
                // Only the parent is added to the scene below; the child comes along through the
                // hierarchy and its calls follow the parent's.
                a.transform.SetParent(b.transform);
                host.Scene.Add(b);
                host.Host.RunFrame();
                journal.Clear();
                host.Host.RunFrame();
                // Drops the LateUpdate entries of the frame just run, so the expected list opens
                // with four entries instead of six. The last frame comes later and keeps its own.
                journal.RemoveAll(s => s.EndsWith("LateUpdate"));
                b.SetActive(false);
                Frame();
                Frame();
                // Reactivation brings OnEnable for parent and child but no second Awake or Start.
                b.SetActive(true);
                host.Host.RunFrame();
                break;
            }
        }

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Only_overridden_calls_are_registered()
    {
        using var host = MakeHost();
        host.Scene.Add(new GameObject("plain")).AddComponent<NothingOverridden>();
        host.Scene.Add(new GameObject("updater")).AddComponent<OnlyUpdate>();
        host.Host.RunFrames(2);
        // Two components are in the scene but one overrides Update, so the count is 1; a count of
        // 2 would mean that empty base methods are being called.
        Assert.Equal(1, host.Scene.Lifecycle.UpdateCount);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_with_its_object_and_the_frame_goes_on()
    {
        using var host = MakeHost();
        host.Scene.Add(new GameObject("Faulty")).AddComponent<Thrower>();
        var journal = new List<string>();
        // Added after the faulty object, so its Update comes later in the frame and would be lost
        // if the exception ended the update pass. Three frames must give three errors and three
        // updates.
        host.Scene.Add(Make("After", journal).Go);
        host.Host.RunFrames(3);

        var errors = host.Log.Errors.ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("Thrower.update on 'Faulty'", e));
        Assert.Contains("boom", errors[0]);
        Assert.Equal(3, journal.Count(s => s == "After.Update"));
    }

    [Fact]
    public void Template_components_never_run_and_destroying_a_template_is_immediate()
    {
        using var host = MakeHost();
        var journal = new List<string>();
        // The template is not added to the scene, which is why it reports itself inactive although
        // nothing switched it off.
        var (template, _) = Make("T", journal);
        host.Host.RunFrames(2);
        Assert.Empty(journal);
        Assert.False(template.activeInHierarchy);

        // No frame runs between this call and the check, so the destruction must be complete on
        // return. An object in a scene has to wait for the end of the frame instead.
        EngineObject.Destroy(template);
        Assert.True(template.IsDestroyed);
        Assert.Empty(journal); // it never woke, so it gets no OnDestroy
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_alive()
    {
        using var host = MakeHost();
        var journal = new List<string>();
        var (a, rec) = Make("A", journal);
        host.Scene.Add(a);
        host.Host.RunFrame();
        journal.Clear();
        // Destroyed between frames, the component still takes part in the whole next frame before
        // OnDisable and OnDestroy.
        EngineObject.Destroy(rec);
        Assert.NotNull(a.GetComponent<Recorder>()); // until the end of the frame
        host.Host.RunFrame();
        Assert.Null(a.GetComponent<Recorder>());
        Assert.False(a.IsDestroyed);
        Assert.Equal(["A.FixedUpdate", "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy"], journal);
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        using var host = MakeHost();
        var go = host.Scene.Add(new GameObject("Doomed"));
        EngineObject.Destroy(go, 0.5f);
        // 0.45 s is short of the 0.5 s delay and the further 0.1 s makes 0.55 s. The 0.05 s margin
        // on both sides is about three frames of 1/60 s, so rounding to whole frames cannot flip
        // the result.
        host.Host.RunFor(0.45f);
        Assert.False(go.IsDestroyed);
        host.Host.RunFor(0.1f);
        Assert.True(go.IsDestroyed);
        Assert.Null(host.Scene.Find("Doomed"));
    }

    private sealed class NothingOverridden : Behaviour;

    private sealed class OnlyUpdate : Behaviour
    {
        protected override void Update() { }
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
