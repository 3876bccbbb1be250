/*
 * Gives layout tests a font per test instance, settings that leave the rectangle unbounded unless
 * a size is passed, and a width measure, and destroys the font before the base fixture is torn
 * down.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Text;

/// <summary>Layouts with a real Latin system font (DejaVu Sans, fixed metrics) at 20 pixels.</summary>
public abstract class LayoutTestBase : EngineFixture
{
    protected readonly Font font = Font.FromFile("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");

    protected TextSettings Settings(float width = float.PositiveInfinity, float height = float.PositiveInfinity) => new()
    {
        font = font,
        fontSize = 20,
        color = Color.white,
        rectSize = new Vector2(width, height),
    };

    /// <summary>
    /// Default settings set no width limit.
    /// </summary>
    protected float Advance(string text) => TextGenerator.GetPreferredWidth(text, Settings());

    public override void Dispose()
    {
        EngineObject.DestroyImmediate(font);
        base.Dispose();
    }
}
