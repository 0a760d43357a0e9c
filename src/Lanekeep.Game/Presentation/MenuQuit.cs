using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Presentation;

/// <summary>The main menu's quit button: saves what is owed and asks the window to close.</summary>
public sealed class MenuQuit : Component
{
    public void Quit()
    {
        World.FlushPrefs();
        World.RequestQuit();
    }
}
