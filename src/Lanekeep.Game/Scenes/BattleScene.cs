using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.BattleFlow.Screens;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.SoundRecipes;
using Lanekeep.Game.Tutorial;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>What a battle scene is made of; kept so tools and tests can reach its parts.</summary>
public sealed class BattleHandles
{
    public EventList Hub = null!;
    public MobsSpawner PlayerSpawner = null!;
    public MobsSpawner FinisherSpawner = null!;
    public MobsSpawner EnemyTowerSpawner = null!;
    public AIEvilSpawner Waves = null!;
    public UIHPBarTower PlayerTower = null!;
    public UIHPBarTower EnemyTower = null!;
    public CoinsUpdate Coins = null!;
    public TowerAttacs DefenceZone = null!;
    public readonly List<UIPlayerParams> UnitCards = new();
    public readonly Dictionary<string, UIPlayerParams> TowerCards = new();
    public Entity Hud = null!;

    /// <summary>The tutorial battle's guide; null in other battles.</summary>
    public Tutorial.TrainingCanvas? Guide;
    public Entity Results = null!;
}

/// <summary>
/// Builds a battle: the lane and its backdrop, both towers with their spawners and health bars,
/// the enemy's waves from the level data, the strike and defence zones, the coin income, the HUD with
/// the four unit cards and the tower cards, the result canvas, music and the level cover.
/// World: x from −10 to 10 on screen, ground at y = 0, the player's tower at x = −7.8, the enemy's at 7.8.
/// </summary>
public static class BattleScene
{
    public const float TowerX = 7.8f;

    /// <summary>The music clip sits at −20 LUFS; at half volume it plays about 6 dB under the fighting.</summary>
    public const float BattleMusicVolume = 0.5f;

    /// <summary>Build indexes used by the result buttons.</summary>
    public const int MainMenuIndex = 0, LevelMapIndex = 1;

    /// <param name="keys">false where the scene has keys of its own (the sandbox): no battle keys or key hints</param>
    public static BattleHandles Build(Scene scene, LevelData level, GameCatalogue catalogue, bool tutorial = false, bool keys = true)
    {
        var parts = new BattleHandles();
        // The recorder comes first: it takes the battle's start before anything else wakes.
        var recorder = keys && !tutorial ? Features.Replays.ReplayRecorder.AddTo(scene, level) : null;
        MakeClickSounds(scene);
        Backdrop.Build(scene, level.Background);

        // The hub first: every battle component listens through it.
        var results = Canvas(scene, "Results", 20);
        parts.Results = results;
        var hubEntity = scene.Add(new Entity("Battle"));
        var hubAudio = hubEntity.AddComponent(new AudioSource { Volume = 1f });
        parts.Hub = hubEntity.AddComponent(new EventList { FinCanvas = results, _audioSource = hubAudio, _winClip = Clips.Win, _loseClip = Clips.Lose });
        hubEntity.AddComponent(new GameWin());

        BuildTowers(scene, level, catalogue, parts, tutorial);
        BuildZones(scene, parts);

        var coinsEntity = scene.Add(new Entity("Coins"));
        var hud = Canvas(scene, "Hud", 10);
        parts.Hud = hud;
        var coinLabel = BuildCoinPanel(hud, level);
        parts.Coins = coinsEntity.AddComponent(new CoinsUpdate { CoinsOneStep = level.CoinsOneStep, TimerStep = level.TimerStep, textMesh = coinLabel });

        parts.Guide = tutorial ? new Tutorial.TrainingCanvas() : null;
        BuildCards(hud, catalogue, parts);
        // The tutorial's guide freezes the battle through the pause toggle, so there the pause button
        // (and its key) is put away.
        BuildPauseButton(hud).SetActive(!tutorial);
        BuildResults(results, level, tutorial ? MainMenuIndex : LevelMapIndex);
        // A daily or endless battle pays by rules of its own and writes no level key.
        if (!Modes.ModeScenes.IsModeLevel(level.LevelIndex)) results.AddComponent(new Progress.LevelCompleteFlag { _indexLevel = level.LevelIndex });
        BattleHud.Build(scene, parts, level, tutorial, keys, recorder);

        var music = scene.Add(new Entity("Music"));
        music.AddComponent(new AudioSource { Clip = Clips.Music, Loop = true, PlayOnActivation = true, Volume = BattleMusicVolume });
        music.AddComponent(new SoundBackgroundController());

        LevelCover.Build(scene);
        if (parts.Guide is { } guide)
            TrainingGuide.Attach(scene, guide, parts.UnitCards[0].Entity, parts.UnitCards[1].Entity, parts.TowerCards["strike"].Entity);
        return parts;
    }

    private static void BuildTowers(Scene scene, LevelData level, GameCatalogue catalogue, BattleHandles parts, bool tutorial)
    {
        // The player's tower: its spawner fields units at its body (child 0).
        var playerSide = scene.Add(new Entity("PlayerTower") { LocalPosition = new Vector3(-TowerX, 0, 0) });
        playerSide.AddChild(TowerBody());
        parts.PlayerSpawner = playerSide.AddComponent(new MobsSpawner { mobsList = catalogue.MobsList, relation = MobsSpawner.Relation.Good, IsTeacherLevel = tutorial });
        // The finishing strike flies from the same tower, from a launcher with its own list.
        var launcher = playerSide.AddChild(new Entity("FinisherLauncher"));
        launcher.AddChild(new Entity("LaunchPoint"));
        parts.FinisherSpawner = launcher.AddComponent(new MobsSpawner { mobsList = catalogue.FinisherList, relation = MobsSpawner.Relation.Neutral });

        // The enemy's tower: tagged by its spawner, and the waves come out of it.
        var enemySide = scene.Add(new Entity("EnemyTower") { LocalPosition = new Vector3(TowerX, 0, 0) });
        enemySide.AddChild(TowerBody());
        parts.EnemyTowerSpawner = enemySide.AddComponent(new MobsSpawner { mobsList = catalogue.MobsList, relation = MobsSpawner.Relation.Evil });
        var waves = new AIEvilSpawner { IsTeacherLevel = tutorial };
        var lists = new[] { waves._evilMobsWave1, waves._evilMobsWave2, waves._evilMobsWave3, waves._evilMobsWave4, waves._evilMobsWave5 };
        for (int w = 0; w < LevelData.WaveCount; w++)
            foreach (var name in level.Waves[w].Units) lists[w].Add(catalogue.Enemy(name));
        waves._spawnTimeSecWave1 = level.Waves[0].Interval;
        waves._spawnTimeSecWave2 = level.Waves[1].Interval;
        waves._spawnTimeSecWave3 = level.Waves[2].Interval;
        waves._spawnTimeSecWave4 = level.Waves[3].Interval;
        waves._spawnTimeSecWave5 = level.Waves[4].Interval;
        parts.Waves = enemySide.AddComponent(waves);

        parts.PlayerTower = TowerView(scene, "PlayerTowerView", -TowerX, UIHPBarTower.Tower.Player, level.PlayerTowerHealth, "Towers/player_", false);
        parts.EnemyTower = TowerView(scene, "EnemyTowerView", TowerX, UIHPBarTower.Tower.Evil, level.EnemyTowerHealth, "Towers/enemy_", true);
    }

    private static Entity TowerBody()
    {
        var body = new Entity("Tower");
        body.AddComponent(new BoxCollider { Size = new Vector2(1.6f, 4f), Offset = new Vector2(0, 2f) });
        return body;
    }

    /// <summary>A tower's picture and health bar: the bar (child 0) and the picture (child 1) share a parent.</summary>
    private static UIHPBarTower TowerView(Scene scene, string name, float x, UIHPBarTower.Tower side, int health, string art, bool enemy)
    {
        var view = scene.Add(new Entity(name) { LocalPosition = new Vector3(x, 0, 0) });
        var bar = view.AddChild(new Entity("HPBar") { LocalPosition = new Vector3(0, 5.6f, 0) });
        bar.AddComponent(new Canvas { Mode = CanvasMode.World, SortingOrder = 2 });
        bar.AddComponent(new UiRect { Size = new Vector2(190, 18) });
        bar.AddComponent(new Slider { Value = 1, FillColor = enemy ? new ColorRgba(0.92f, 0.26f, 0.2f) : new ColorRgba(0.3f, 0.85f, 0.35f) });
        var picture = view.AddChild(new Entity("TowerPicture"));
        var sprite = picture.AddComponent(new SpriteRenderer { Sprite = new Sprite(art + "1", pivot: new Vector2(0.5f, 0.02f)), Order = 0 });
        if (enemy) picture.LocalRotation = GameMath.AxisAngle(new Vector3(0, 1, 0), MathF.PI);
        var hp = picture.AddComponent(new UIHPBarTower { tower = side, HP = health, CanvasHPBar = bar });
        if (!enemy)
        {
            picture.AddComponent(new TowerImageUpdate
            {
                TowerRender = sprite,
                TowerImages = new List<Sprite> { new(art + "2", pivot: new Vector2(0.5f, 0.14f)), new(art + "3", pivot: new Vector2(0.5f, 0.2f)), new(art + "3", pivot: new Vector2(0.5f, 0.26f)) },
            });
        }
        return hp;
    }

    private static void BuildZones(Scene scene, BattleHandles parts)
    {
        // The strike zone in front of the player's tower records the enemy to strike.
        var strikeZone = scene.Add(new Entity("StrikeZone") { Tag = "PlayerTowerAttack", LocalPosition = new Vector3(-3.6f, 0, 0) });
        strikeZone.AddComponent(new TestTowerAttack());
        strikeZone.AddComponent(new BoxCollider { Size = new Vector2(7.2f, 3f), Offset = new Vector2(0, 1.5f), IsTrigger = true });
        strikeZone.AddComponent(new PhysicsBody { GravityScale = 0 });

        // The defence ward: its card shows the ward, which then hits enemies once a second for five seconds.
        var ward = scene.Add(new Entity("DefenceZone") { Tag = "PlayerTowerAttack", LocalPosition = new Vector3(-5.2f, 0.05f, 0) });
        ward.AddComponent(new SpriteRenderer { Sprite = new Sprite("Fx/defence_zone", new Vector2(3.4f, 1.1f), new Vector2(0.5f, 0.3f)), Enabled = false, Order = 3 });
        ward.AddComponent(new BoxCollider { Size = new Vector2(3.4f, 2.4f), Offset = new Vector2(0, 1.2f), IsTrigger = true });
        ward.AddComponent(new PhysicsBody { GravityScale = 0 });
        ward.AddComponent(new Button());
        parts.DefenceZone = ward.AddComponent(new TowerAttacs { PlayerTower = ward });
    }

    private static TextLabel BuildCoinPanel(Entity hud, LevelData level)
    {
        var panel = Node(hud, "CoinPanel", new Vector2(0, 1), new Vector2(130, -42), new Vector2(220, 64));
        Picture(panel, "Ui/panel", fill: ImageFill.Sliced);
        var icon = Node(panel, "CoinIcon", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(46, 46));
        Picture(icon, "Ui/coin", aspect: true);
        var label = Text(panel, "CoinsLabel", "9", new Vector2(0, 0.5f), new Vector2(135, 0), new Vector2(140, 50), 38, Gold, TextAlign.Left);
        Text(hud, "LevelTitle", level.Title, new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(600, 50), 34, Cream);
        return label.GetComponent<TextLabel>()!;
    }

    private static Entity BuildPauseButton(Entity hud)
    {
        var pause = Button(hud, "PauseButton", "", new Vector2(1, 1), new Vector2(-48, -44), new Vector2(68, 68));
        var icon = Node(pause.Entity, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        Picture(icon, "Ui/pause", aspect: true);
        var ui = pause.Entity.AddComponent(new UIPauseGame());
        pause.Bind(ui, p => p.PauseGame());
        return pause.Entity;
    }

    private static void BuildCards(Entity hud, GameCatalogue catalogue, BattleHandles parts)
    {
        var row = Node(hud, "Cards", new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(1280, 170));

        for (int k = 1; k <= 4; k++)
        {
            var card = Cards.UnitCard(row, k, new Vector2(-560 + (k - 1) * 124, 0), catalogue.MobsList, fieldsUnbought: parts.Guide is not null);
            int slot = k - 1;
            card.Button.Bind(card.Params, c => c.TimerUpdate());
            // The guide hears the press before the unit is fielded: its thaw must not reach the new unit.
            if (parts.Guide is { } guide && k == 1) card.Button.Bind(guide, g => g.CompliteOne());
            if (parts.Guide is { } guide2 && k == 2) card.Button.Bind(guide2, g => g.CompliteTwo());
            card.Button.Bind(parts.PlayerSpawner, s => s.SpawnPlayer(slot));
            parts.UnitCards.Add(card.Params);
        }

        float x = 0;
        const float step = 108;
        var strike = Cards.TowerCard(StrikeHolder(row, new Vector2(x, 0), parts.Guide is not null), "StrikeCard", "Ui/strike_icon", "Strike", parts.Guide is null ? new Vector2(x, 0) : Vector2.Zero, cost: 4, cooldown: 6, gateLevel: 0);
        strike.Button.Bind(strike.Params, c => c.TimerUpdate());
        if (parts.Guide is { } teacher)
        {
            // In the tutorial the strike card tells the guide of the first enemy in reach.
            strike.Button.Entity.GetComponent<EnablrOnLevelUp>()!.isTeacherLevel = true;
            strike.Button.Bind(teacher, g => g.CopmliteThree());
            Node(strike.Button.Entity.Parent!, "HandSpot", new Vector2(0.5f, 0.5f), new Vector2(0, 6), Vector2.Zero);
        }
        strike.Button.Bind(parts.PlayerSpawner, s => s.SpawnTowerAttack(0));
        parts.TowerCards["strike"] = strike.Params;

        var heal = Cards.TowerCard(row, "HealCard", "Ui/heart", "Heal", new Vector2(x += step, 0), cost: 6, cooldown: 12, gateLevel: null);
        heal.Button.Bind(heal.Params, c => c.TimerUpdate());
        heal.Button.Bind(parts.PlayerSpawner, s => s.SpawnTowerAttack(2));
        parts.TowerCards["heal"] = heal.Params;

        var bomb = Cards.TowerCard(row, "BombCard", "Ui/bomb_icon", "Bomb", new Vector2(x += step, 0), cost: 8, cooldown: 10, gateLevel: 1);
        bomb.Button.Bind(bomb.Params, c => c.TimerUpdate());
        bomb.Button.Bind(parts.PlayerSpawner, s => s.SpawnTowerAttack(1));
        parts.TowerCards["bomb"] = bomb.Params;

        var finisher = Cards.TowerCard(row, "FinisherCard", "Ui/finisher_icon", "Comet", new Vector2(x += step, 0), cost: 30, cooldown: 40, gateLevel: 2);
        finisher.Button.Bind(finisher.Params, c => c.TimerUpdate());
        finisher.Button.Bind(parts.FinisherSpawner, s => s.SpawnTowerAttack(0));
        parts.TowerCards["finisher"] = finisher.Params;

        var ward = Cards.TowerCard(row, "WardCard", "Ui/shield_icon", "Ward", new Vector2(x += step, 0), cost: 9, cooldown: 15, gateLevel: 3);
        ward.Button.Bind(ward.Params, c => c.TimerUpdate());
        var zone = parts.DefenceZone;
        ward.Button.Bind(zone, z => z.Entity.GetComponent<SpriteRenderer>()!.Enabled = true);
        parts.TowerCards["ward"] = ward.Params;

        var levelUp = Cards.LevelUpCard(row, new Vector2(x += step + 8, 0), cost: 10, cooldown: 6);
        levelUp.Button.Bind(levelUp.Params, c => c.TimerUpdate());
        var raise = levelUp.Button.Entity.GetComponent<PlayerLevelUp>()!;
        levelUp.Button.Bind(raise, r => r.PlayerLevelUpdate());
        parts.TowerCards["levelup"] = levelUp.Params;
    }

    /// <summary>
    /// The strike card's parent: the card row, or in the tutorial a holder in the card's place whose
    /// child 0 is the card and child 1 the spot the guide's hand points at.
    /// </summary>
    private static Entity StrikeHolder(Entity row, Vector2 pos, bool tutorial)
    {
        if (!tutorial) return row;
        return Node(row, "StrikeSlot", new Vector2(0.5f, 0.5f), pos, Cards.TowerCardSize);
    }

    private static void BuildResults(Entity results, LevelData level, int continueTo)
    {
        var win = ResultPanel(results, "WinPanel", "Victory!", Gold, level, won: true, continueTo);
        var lose = ResultPanel(results, "LosePanel", "Defeat", new ColorRgba(0.95f, 0.45f, 0.4f), level, won: false, continueTo);
        var pause = ResultPanel(results, "PausePanel", "Paused", Cream, level, won: null, continueTo);
        win.SetActive(false);
        lose.SetActive(false);
        pause.SetActive(false);

        var extras = Fill(results, "Extras");
        // Between the result line and the buttons, clear of both.
        var reward = Node(extras, "RewardNote", new Vector2(0.5f, 0.5f), new Vector2(0, -38), new Vector2(280, 52));
        Picture(reward, "Ui/panel", fill: ImageFill.Sliced);
        // Child 0 is the amount: the completion flag writes the diamonds won into it.
        Text(reward, "Amount", "50", new Vector2(0.5f, 0.5f), new Vector2(-40, 0), new Vector2(90, 46), 34, Gold, TextAlign.Right);
        var diamond = Node(reward, "Diamond", new Vector2(0.5f, 0.5f), new Vector2(28, 0), new Vector2(40, 40));
        Picture(diamond, "Ui/diamond", aspect: true);
        Text(reward, "Text", "won", new Vector2(0.5f, 0.5f), new Vector2(90, 0), new Vector2(80, 40), 26, Cream);
        reward.SetActive(false);
    }

    private static Entity ResultPanel(Entity results, string name, string title, ColorRgba titleColor, LevelData level, bool? won, int continueTo)
    {
        var holder = DimmedPanel(results, name, new Vector2(560, 360), out var panel);
        Text(panel, "Title", title, new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(500, 80), 64, titleColor);
        string line = won switch
        {
            true => level.Title + " is won.",
            false => "Your tower has fallen.",
            null => "The battle waits for you.",
        };
        Text(panel, "Line", line, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(500, 40), 26, Cream);
        var buttons = holder.AddComponent(new UIFinalButtoms());

        if (won is null)
        {
            var resume = Button(panel, "Resume", "Resume", new Vector2(0.5f, 0), new Vector2(-120, 70), new Vector2(210, 74), 30);
            resume.Bind(buttons, b => b.Continue(-1));
            var map = Button(panel, "Map", "Level map", new Vector2(0.5f, 0), new Vector2(120, 70), new Vector2(210, 74), 30);
            map.Bind(buttons, b => b.Continue(LevelMapIndex));
        }
        else
        {
            var repeat = Button(panel, "Repeat", "Repeat", new Vector2(0.5f, 0), new Vector2(-120, 70), new Vector2(210, 74), 30);
            repeat.Bind(buttons, b => b.Repeat());
            var next = Button(panel, "Continue", "Continue", new Vector2(0.5f, 0), new Vector2(120, 70), new Vector2(210, 74), 30);
            next.Bind(buttons, b => b.Continue(continueTo));
        }
        return holder;
    }
}
