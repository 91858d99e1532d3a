using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Fighter;

namespace Ragbrawl.Game.Tests.Autoplay;

/// <summary>
/// What a person's eyes take in of a fight against a model's, in the small level with the fighter under ragdoll
/// control before a whole built enemy and a stand-in one farther on: an enemy off the screen is not there for a
/// person, a hidden bar says nothing, and a fighter off the screen is nowhere.
/// </summary>
public sealed class FightEyesTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 1f / 60f);
    private readonly FighterRig _rig;
    private readonly EnemyData _enemy;
    private readonly Sight _sight;

    public FightEyesTests()
    {
        _host.Context.ScreenWidth = 960;
        _rig = new FighterRig(_host, realEnemy: true, enemyGap: 2f);
        _enemy = _rig.ZoneEnemy(PlayerScanSystem.FightZoneTag);
        _rig.StartFight();
        _sight = new Sight(_host.Context);
    }

    public void Dispose() => _host.Dispose();

    private FightEyes Eyes(bool person) => new(_sight, person);

    private Transform? NearestBody(bool person) => Eyes(person).NearestEnemy(out _)?.Body;

    [Fact]
    public void BothSeeTheEnemyInFrontOfTheFighterAndAPersonSeesTheFighterWhereItIsDrawn()
    {
        Assert.Same(_enemy.transform, NearestBody(person: false));
        Assert.Same(_enemy.transform, NearestBody(person: true));
        var drawn = _sight.ToScreen(_rig.Part(BodyParts.Hips).transform.position);
        Assert.Equal(drawn, Eyes(person: true).FighterPoint);
        Assert.Equal(Eyes(person: false).FighterHealth, Eyes(person: true).FighterHealth);
    }

    [Fact]
    public void AnEnemyOffTheScreenIsThereForTheModelOnlyAndAFighterOffTheScreenIsNowhereForAPerson()
    {
        // Lifted far above the view, still the nearest along the fight.
        _enemy.transform.position += new Vector3(0f, 60f, 0f);
        Assert.Same(_enemy.transform, NearestBody(person: false));
        Assert.NotSame(_enemy.transform, NearestBody(person: true));

        _rig.Player.transform.position += new Vector3(0f, -80f, 0f);
        Assert.NotNull(Eyes(person: false).FighterPoint);
        Assert.Null(Eyes(person: true).FighterPoint);
        Assert.Null(Eyes(person: true).NearestEnemy(out _));
    }

    // The bar as the screen shows it: a person reads an emptied bar only while it is shown.
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    public void AnEmptiedBarRulesAnEnemyOutForAPersonOnlyWhileItIsShown(bool shown, bool modelSeesIt, bool personSeesIt)
    {
        _enemy.LifeView.SetHP(0f);
        _enemy.LifeView.SetVisible(shown);
        Assert.Equal(modelSeesIt, NearestBody(person: false) == _enemy.transform);
        Assert.Equal(personSeesIt, NearestBody(person: true) == _enemy.transform);
    }

    [Fact]
    public void AHiddenHealthBarSaysNothingToAPerson()
    {
        _rig.Player.LifeView!.SetHP(0.5f);
        _rig.Player.LifeView.SetVisible(false);
        Assert.Equal(0.5f, Eyes(person: false).FighterHealth);
        Assert.Null(Eyes(person: true).FighterHealth);
    }
}
