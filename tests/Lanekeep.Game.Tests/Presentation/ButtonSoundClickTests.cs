/*
 * Checks that a button's click sound plays as overlapping one-shots, outlives its scene and
 * follows the entity's active state. The constructor, which xUnit runs before each test, builds
 * the button entity and loads it through the MainMenu scene; the tests then click it directly and
 * count the one-shots in the recording backend.
 */
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Presentation;

public class ButtonSoundClickTests
{
    private readonly RecordingAudioBackend _audio = new();
    private readonly HeadlessHost _host;
    private readonly Button _button;
    private readonly Entity _entity;

    public ButtonSoundClickTests()
    {
        BattleFixture.ResetClassWide();
        _host = new HeadlessHost(new World(audio: _audio));
        _entity = new Entity("PlayButton");
        _button = _entity.AddComponent(new Button());
        var source = _entity.AddComponent(new AudioSource());
        _entity.AddComponent(new ButtonSoundClick { _audioSource = source, _clickSound = new AudioClip("click"), _button = _button });
        _host.World.Scenes.Register("MainMenu", s => s.Add(_entity));
        // Shop adds nothing, so an entity still present after the change must have been carried
        // over.
        _host.World.Scenes.Register("Shop", _ => { });
        _host.World.Scenes.LoadNow("MainMenu");
    }

    private int Clicks => _audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == "click");

    [Fact]
    public void Quick_clicks_overlap_as_one_shots_and_survive_a_scene_change()
    {
        _button.Click();
        _button.Click();
        Assert.Equal(2, Clicks);

        _host.World.Scenes.Load("Shop");
        // Load is followed by a frame before the new scene is checked, unlike LoadNow in the
        // constructor.
        _host.RunFrames(1);

        Assert.Equal("Shop", _host.World.Scenes.ActiveSceneName);
        Assert.True(_entity.Exists);
        _button.Click();
        Assert.Equal(3, Clicks);
    }

    [Fact]
    public void Deactivation_removes_the_click_handler()
    {
        _entity.SetActive(false);
        _button.Click();
        Assert.Equal(0, Clicks);

        // One click after reactivation gives exactly one sound: the handler is back, and not
        // attached twice.
        _entity.SetActive(true);
        _button.Click();
        Assert.Equal(1, Clicks);
    }
}
