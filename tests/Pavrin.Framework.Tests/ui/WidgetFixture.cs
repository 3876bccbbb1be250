using System.Numerics;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.ui;

/// <summary>The UI root on a headless screen, fitted as the Starter fits it, and a simulated mouse that
/// presses, drags and releases through the root's event system, one pointer sample per frame.</summary>
public abstract class WidgetFixture : UIFixture
{
    protected readonly UILayerManager manager;

    protected WidgetFixture(int screenWidth = 1280, int screenHeight = 720)
    {
        manager = MakeManager(screenWidth, screenHeight);
        manager.SetPreferResolution(1.3333334f, 2.2222223f);
        Frames(1);
    }

    protected Transform ViewLayer => manager.GetLayer(UILayerName.View).GetTransform();

    /// <summary>Where <paramref name="t"/>'s origin is on the screen, in pixels.</summary>
    protected Vector2 ScreenPoint(Transform t)
    {
        Canvas.ForceUpdateCanvases();
        var p = manager.camera.WorldToScreenPoint(t.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="by"/> in <paramref name="steps"/>
    /// equal samples (each its own frame) and releases there; <paramref name="eachFrame"/> runs after every
    /// frame of the press and the moves.</summary>
    protected void Drag(Vector2 from, Vector2 by, int steps, Action? eachFrame = null)
    {
        Input.Simulated.MoveMouse(from);
        Input.Simulated.PressButton(0);
        Frames(1);
        eachFrame?.Invoke();
        for (var i = 1; i <= steps; i++)
        {
            Input.Simulated.MoveMouse(from + by * i / steps);
            Frames(1);
            eachFrame?.Invoke();
        }
        Input.Simulated.ReleaseButton(0);
        Frames(1);
    }

    protected void Tap(Vector2 at) => Drag(at, Vector2.Zero, 0);
}
