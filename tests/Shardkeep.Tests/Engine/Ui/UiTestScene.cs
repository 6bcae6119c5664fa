using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Tests.Engine.Content;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Ui;

/// <summary>
/// A headless host with the test font, a canvas and an input player whose menu actions have names
/// of the test's own (the UI must take whatever names it is given). The background is blue so black
/// outlines show.
/// </summary>
internal sealed class UiTestScene : IDisposable
{
    public static readonly Rgba32 Background = new(0, 0, 255, 255);

    private readonly TestHost test;

    /// <param name="drawPixels">For tests that read the drawn frame.</param>
    public UiTestScene(bool drawPixels = false)
    {
        test = new TestHost(drawPixels: drawPixels);
        Host.Rendering.Font = SpriteAtlas.Build(Host.Platform.Graphics, [], ContentFixtures.Font).Font;
        Host.Rendering.ClearColor = Background.ToColor();
        Player = Host.Input.AddPlayer("Tester");
        Menus = Player.AddMap("Menus");
        Menus.AddAction("Confirm").AddBinding(InputBinding.OfKey(Key.Enter));
        Menus.AddAction("Back").AddBinding(InputBinding.OfKey(Key.Escape));
        Menus.AddAction("North").AddBinding(InputBinding.OfKey(Key.Up));
        Menus.AddAction("South").AddBinding(InputBinding.OfKey(Key.Down));
        Menus.AddAction("West").AddBinding(InputBinding.OfKey(Key.Left));
        Menus.AddAction("East").AddBinding(InputBinding.OfKey(Key.Right));
        Ui.Configure(new UiInputConfig { Player = Player, Submit = "Confirm", Cancel = "Back", Up = "North", Down = "South", Left = "West", Right = "East" });
        Canvas = UiBuilder.Canvas(Host.Graph, "Canvas");
    }

    public GameHost Host => test.Host;
    public UiSystem Ui => test.Host.Ui;
    public InputPlayer Player { get; }
    public InputMap Menus { get; }
    public UiCanvas Canvas { get; }
    public ScriptedInputSource Input => test.Input;

    /// <summary>The number of the frame the next step runs.</summary>
    public long Next => Host.Time.FrameCount + 1;

    public void Step(int frames = 1) => test.Step(frames);

    /// <summary>A plain-colour button with its top-left corner at (x, y).</summary>
    public UiButton Button(string name, int x, int y, int width = 40, int height = 12, SceneObject? parent = null)
    {
        var button = UiBuilder.Button(parent ?? Canvas.SceneObject, name, name, null, default, Color.White);
        Place(button, x, y, width, height);
        return button;
    }

    public static void Place(Component component, int x, int y, int width, int height) =>
        component.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Presses the mouse at <paramref name="at"/> for <paramref name="holdFrames"/> frames, then releases it at <paramref name="releaseAt"/>.</summary>
    public void Click(Vector2 at, Vector2? releaseAt = null, int holdFrames = 1)
    {
        var first = Next;
        Input.HoldMouse(at, first, first + holdFrames - 1);
        Input.MoveMouse(releaseAt ?? at, first + holdFrames, first + holdFrames);
        Step(holdFrames + 1);
    }

    /// <summary>Taps each key on its own frame with a released frame after it.</summary>
    public void Tap(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Input.TapKey(key, Next);
            Step(2);
        }
    }

    public Rgba32 Pixel(int x, int y) => Host.Platform.Graphics.CaptureFrame()[y * Host.Platform.Graphics.TargetWidth + x];

    public void Dispose() => test.Dispose();
}
