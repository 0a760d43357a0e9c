using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Presentation;

/// <summary>The main menu's character. It looks up its animator and leaves the animation to the scene.</summary>
public class MainMenuChar : Component
{
    private Animator? _animator;

    protected override void OnActivated() => _animator = GetComponent<Animator>();
}
