using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Presentation;

/// <summary>A project note kept with the assets; nothing in the game reads it.</summary>
public sealed class Readme
{
    public Sprite? icon;
    public string title = "";
    public Section[] sections = Array.Empty<Section>();
    public bool loadedLayout;

    public sealed class Section
    {
        public string heading = "";
        public string text = "";
        public string linkText = "";
        public string url = "";
    }
}
