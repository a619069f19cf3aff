using System.Numerics;

namespace Quarry.Engine.Tests.Interface;

/// <summary>A headless engine with one screen canvas, and the pointer moves a player makes.</summary>
internal sealed class UiScene
{
    public UiScene(float width = 1920f, float height = 1080f)
    {
        Host = new HeadlessHost();
        Ui = Host.Runtime.GetSystem<InterfaceSystem>();
        Ui.ScreenSize = new Vector2(width, height);
        Canvas = InterfaceBuilder.ScreenCanvas("Canvas");
    }

    public HeadlessHost Host { get; }
    public InterfaceSystem Ui { get; }
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.SceneObject;

    /// <summary>An image at a fixed place, measured from the parent's top-left corner.</summary>
    public Image Box(string name, float x, float y, float w, float h, SceneObject? parent = null, Colour? colour = null)
    {
        Image image = InterfaceBuilder.Image(parent ?? Root, name, colour ?? Colour.White);
        image.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return image;
    }

    public Button ButtonAt(string name, float x, float y, float w = 200f, float h = 80f, SceneObject? parent = null)
    {
        Button b = InterfaceBuilder.Button(parent ?? Root, name, name);
        b.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return b;
    }

    /// <summary>Press and release at one point: two frames, as a quick click takes.</summary>
    public void Click(Vector2 at)
    {
        Host.Click(at);
        Host.RunFrames(2);
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, let go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Host.PointAt(from);
        Host.HoldMouse(MouseButton.Left);
        Host.RunFrame();
        for (int i = 1; i <= steps; i++)
        {
            Host.PointAt(Vector2.Lerp(from, to, i / (float)steps));
            Host.RunFrame();
        }
        Host.ReleaseMouse(MouseButton.Left);
        Host.RunFrame();
    }

    public void Frame() => Host.RunFrame();
}
