using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Desktop.Tests.Input;

/// <summary>A screen canvas with one button in the middle of the reference screen that counts its clicks.</summary>
internal sealed class ClickScreen
{
    public static readonly Vector2 Centre = new(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);

    public int Clicks { get; private set; }

    public void Build(Scene scene)
    {
        var canvas = scene.Add(new Entity("Canvas"));
        canvas.AddComponent(new Canvas());
        var button = canvas.AddChild(new Entity("Play"));
        button.AddComponent(new UiRect { Size = new Vector2(400, 300) });
        button.AddComponent(new Image());
        button.AddComponent(new Button()).AddHandler(() => Clicks++);
    }
}
