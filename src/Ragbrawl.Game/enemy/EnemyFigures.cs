using Core.Challenge;

namespace Core.Gameplay;

/// <summary>
/// Gives one enemy its level's figures as its fight begins: its health (not where one blow decides each fight),
/// how fast it runs in and hops back, and how it paces its blows.
/// </summary>
public static class EnemyFigures
{
    public static void Apply(EnemyData enemy, in FightFigures figures, bool oneHit)
    {
        if (!oneHit)
        {
            var life = enemy.LifeSystem;
            life.SetStartLife(figures.StartLife(life.KindLife, EnemyLifeSystem.TakenDamage));
        }
        enemy.ChasingSystem.Pace = figures.Pace;
        if (enemy.GetComponent<EnemyBlowTelegraph>() is { } telegraph)
            telegraph.SetPace(new BlowPace(figures.WindUp, figures.BetweenBlows, figures.Blocks, figures.Combos));
    }
}
