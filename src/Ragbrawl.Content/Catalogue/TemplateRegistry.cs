using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Interface;
using Ragbrawl.Content.Weapons;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Catalogue;

/// <summary>
/// The builders the catalogue's names resolve to: templates made in code (characters, weapons, the bullet,
/// the toast) by name, and enemy kinds for the levels' fight zones.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<GameObject>> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<GameObject>> _enemies = new(StringComparer.Ordinal);

    /// <summary>The game's own builders.</summary>
    public static TemplateRegistry Standard()
    {
        var registry = new TemplateRegistry();
        registry.AddTemplate(FighterBuilder.TemplateName, () => FighterBuilder.BuildPlayer().gameObject);
        registry.AddTemplate(BulletTemplate.Name, BulletTemplate.Build);
        registry.AddTemplate("ToastMessage", InterfaceLayoutBuilder.BuildToastTemplate);
        foreach (var kind in EnemyKind.All)
            registry.AddEnemy(kind.Name, () => kind.Build().Root);
        return registry;
    }

    public IReadOnlyCollection<string> TemplateNames => _templates.Keys;

    public IReadOnlyCollection<string> EnemyKinds => _enemies.Keys;

    public TemplateRegistry AddTemplate(string name, Func<GameObject> build)
    {
        _templates[name] = build;
        return this;
    }

    public TemplateRegistry AddEnemy(string kind, Func<GameObject> build)
    {
        _enemies[kind] = build;
        return this;
    }

    public bool TryBuildTemplate(string name, out GameObject template) => TryBuild(_templates, name, out template);

    public bool TryBuildEnemy(string kind, out GameObject enemy) => TryBuild(_enemies, kind, out enemy);

    private static bool TryBuild(Dictionary<string, Func<GameObject>> builders, string name, out GameObject built)
    {
        built = null!;
        if (!builders.TryGetValue(name, out var build)) return false;
        built = build();
        // Templates are found by their object's name.
        built.name = name;
        return true;
    }
}
