using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Progress;

/// <summary>
/// A level button of the map: playable once the level before it is won (its own level key is 1),
/// and tinted as completed once its own battle is won too (the key of the next index is 1).
/// Every button keeps level index 0 open.
/// </summary>
public sealed class LevelButtonAtciveted : Component
{
    /// <summary>The tint of a completed level: 255, 178, 188.</summary>
    public static readonly ColorRgba CompletedTint = new(1.0f, 0.69803923f, 0.7372549f, 1.0f);

    public int _levelIndex;
    public Button? _buttonActive;
    public Sprite? _unlockSprite;
    public Image? _image;

    protected override void OnCreated()
    {
        _buttonActive ??= GetComponent<Button>();
        _image ??= GetComponent<Image>();

        var prefs = World.Prefs;
        prefs.SetInt(PreferenceKeys.LevelComplete(0), 1);
        if (prefs.GetInt(PreferenceKeys.LevelComplete(_levelIndex)) == 1)
        {
            if (_image is not null) _image.Sprite = _unlockSprite;
            if (_buttonActive is not null) _buttonActive.Interactable = true;
            if (prefs.GetInt(PreferenceKeys.LevelComplete(_levelIndex + 1)) == 1 && _image is not null)
                _image.Color = CompletedTint;
        }
        else if (_buttonActive is not null)
        {
            _buttonActive.Interactable = false;
        }
    }
}
