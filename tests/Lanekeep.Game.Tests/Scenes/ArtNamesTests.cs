using System.Collections;
using System.Reflection;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Content;
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Rigs;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Scenes;

/// <summary>
/// A picture the game asks for by a name the art folder lacks is drawn as nothing, with one log line
/// at run time only: every scene is built here and every name it holds looked up.
/// </summary>
public class ArtNamesTests
{
    private static readonly string ArtRoot = ArtFolder.Find() ?? throw new InvalidOperationException("no art folder: " + ArtFolder.Searched);

    /// <summary>An SVG of the art folder, or a whole unit's card picture ("Rig/Race.Weapon"), which the window draws from the rig's parts.</summary>
    private static bool Exists(string name) =>
        name.StartsWith(UnitTemplates.PortraitPrefix, StringComparison.Ordinal)
            ? RigLibrary.Names.Contains(name[UnitTemplates.PortraitPrefix.Length..])
            : File.Exists(Path.Combine(ArtRoot, name + ".svg"));

    [Fact]
    public void Every_picture_a_scene_or_a_unit_template_names_is_in_the_art_folder()
    {
        var asked = new Dictionary<string, string>(StringComparer.Ordinal);
        List<string> scenes;
        {
            var (host, content) = NewGame();
            scenes = GameScenes.BuildOrder(content).Select(s => s.Name).ToList();
            var templates = content.Catalogue.MobsList._goodMobList
                .Concat(content.Catalogue.Enemies.Values)
                .Concat(content.Catalogue.MobsList._towerAttackList)
                .Concat(content.Catalogue.FinisherList._towerAttackList)
                .Append(content.Catalogue.Overlay).Append(content.Catalogue.EnemyOverlay);
            foreach (var template in templates) Collect(template.SelfAndDescendants(), "unit template " + template.Name, asked);
        }
        foreach (var scene in scenes)
        {
            var (host, _) = NewGame();
            host.World.Scenes.LoadNow(scene);
            // A few frames: first frames and the opening routines put some pictures in place.
            host.RunFrames(5);
            Collect(host.World.ActiveScene.AllEntities().Concat(host.World.KeptScene.AllEntities()), "scene " + scene, asked);
        }

        Assert.True(asked.Count > 100, $"only {asked.Count} names were found: the walk misses pictures");
        var missing = asked.Where(a => !Exists(a.Key)).Select(a => $"'{a.Key}' ({a.Value})").ToList();
        Assert.True(missing.Count == 0, "Not in the art folder: " + string.Join(", ", missing));
    }

    private static (HeadlessHost Host, GameContent Content) NewGame()
    {
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World());
        host.World.Services.Set<IAnalytics>(new LocalAnalytics(host.World.Log));
        return (host, GameScenes.Register(host.World));
    }

    /// <summary>Every picture name the entities hold: on renderers and images, in any component's picture fields, and the parts of every rig.</summary>
    private static void Collect(IEnumerable<Entity> entities, string where, Dictionary<string, string> asked)
    {
        var poses = new PartPose[64];
        foreach (var e in entities)
            foreach (var c in e.Components)
            {
                if (c is RigRenderer { Rig: { } rig })
                {
                    rig.Pose("", 0, poses);
                    for (int i = 0; i < rig.PartCount; i++) asked.TryAdd(poses[i].Sprite, $"{where}, rig {rig.Name}");
                }
                foreach (var sprite in Pictures(c)) asked.TryAdd(sprite.Asset, $"{where}, {e.Name}.{c.GetType().Name}");
            }
    }

    private static IEnumerable<Sprite> Pictures(Component c)
    {
        if (c is Image image)
        {
            if (image.Sprite is { } s) yield return s;
            if (image.OverrideSprite is { } o) yield return o;
        }
        for (var type = c.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                switch (field.GetValue(c))
                {
                    case Sprite one: yield return one; break;
                    case IEnumerable many and not string:
                        foreach (var item in many) if (item is Sprite s) yield return s;
                        break;
                }
    }
}
