namespace Lanekeep.Engine.Rendering;

/// <summary>
/// A component the world layer draws (sprites and rigs): the world keeps the live ones in a list of
/// their own, so drawing a frame walks them and not every other component of every unit.
/// </summary>
public interface IWorldDrawn
{
}
