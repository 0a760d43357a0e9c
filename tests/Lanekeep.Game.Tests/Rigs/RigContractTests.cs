using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Rigs;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Tests.Rigs;

/// <summary>What the window relies on: every unit carries the rig of its design, and every state a battle plays is one that rig can pose.</summary>
public sealed class RigContractTests
{
    private static IEnumerable<UnitDesign> AllDesigns => UnitDesigns.Player.Concat(UnitDesigns.Enemy);

    [Fact]
    public void Every_unit_template_carries_the_rig_of_its_race_and_weapon()
    {
        BattleState.ResetClassWide();
        var catalogue = new GameCatalogue();
        var templates = catalogue.MobsList._goodMobList.Zip(UnitDesigns.Player)
            .Concat(UnitDesigns.Enemy.Select(d => (catalogue.Enemy(d.Name), d)));
        int checkedCount = 0;
        foreach (var (template, design) in templates)
        {
            var rig = Assert.IsType<RigDefinition>(template.GetComponent<RigRenderer>()?.Rig);
            Assert.Equal((design.Race, design.Weapon), (rig.Race, rig.Weapon));
            Assert.Same(RigLibrary.Get(design.Race, design.Weapon), rig);
            checkedCount++;
        }
        Assert.Equal(AllDesigns.Count(), checkedCount);
    }

    [Fact]
    public void Every_state_a_battle_plays_is_one_the_unit_rig_knows()
    {
        var host = new HeadlessHost(new World(new MemoryPreferenceStore(), new DebugLog(capture: true), seed: 5));
        var world = host.World;
        GameScenes.Register(world);
        var played = new HashSet<(IRig Rig, string State)>();
        void Run(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                host.RunFrames(1);
                foreach (var animator in world.FindComponents<Animator>())
                    if (animator.GetComponent<RigRenderer>()?.Rig is { } rig) played.Add((rig, animator.State));
            }
        }
        SandboxControls NewSandbox()
        {
            BattleState.ResetClassWide();
            world.Scenes.LoadNow(GameScenes.Sandbox);
            return world.FindComponent<SandboxControls>()!;
        }
        void FieldPlayer(SandboxControls controls, int unitNumber)
        {
            world.Prefs.SetInt(PreferenceKeys.Slot(1), unitNumber);
            controls.Parts.PlayerSpawner.SpawnPlayer(0);
        }

        // Every unit of both sides takes the field, one of each every two seconds, and they fight it out.
        var enemies = UnitDesigns.Enemy.Select(d => d.Name).ToList();
        var sandbox = NewSandbox();
        for (int i = 0; i < Math.Max(UnitDesigns.Player.Count, enemies.Count); i++)
        {
            if (i < UnitDesigns.Player.Count) FieldPlayer(sandbox, i + 1);
            if (i < enemies.Count) sandbox.FieldEnemy(enemies[i]);
            Run(120);
        }
        Run(60 * 60);
        // A battle won with both sides on the field: the winners cheer, the losers stand.
        sandbox = NewSandbox();
        FieldPlayer(sandbox, 1);
        sandbox.FieldEnemy(enemies[0]);
        Run(30);
        EventList.WinEvent.Raise();
        Run(30);

        var unknown = played.Where(p => !p.Rig.Pose(p.State, 0f, new PartPose[p.Rig.PartCount])).ToList();
        Assert.True(unknown.Count == 0, "states no rig knows: " + string.Join(", ", unknown.Select(p => $"{p.Rig.Name} {p.State}")));
        // The watch saw the whole army and the states that matter, so an empty pass proves nothing less.
        Assert.Superset(AllDesigns.Select(d => d.Rig.Name).ToHashSet(), played.Select(p => p.Rig.Name).ToHashSet());
        Assert.Superset(new HashSet<string> { AnimationStates.Walk, AnimationStates.Die, AnimationStates.AttackBow, AnimationStates.AttackGun, AnimationStates.Victory, AnimationStates.Idle },
            played.Select(p => p.State).ToHashSet());
        Assert.Contains(played, p => p.State is AnimationStates.Attack1Hand or AnimationStates.Attack2Hand);
    }
}
