/*
 * Changes one block read from ColorBlock.defaultColorBlock and reads it again, so that one
 * caller's edits to colours or fade time cannot leak into the defaults of another.
 */
using Engine;

namespace Pavrin.Engine.Tests.UI;

public class ColorBlockTests
{
    [Fact]
    public void DefaultBlockIsAFreshCopyOnEveryRead()
    {
        var block = ColorBlock.defaultColorBlock;
        block.normalColor = Color.red;
        block.fadeDuration = 3;

        var again = ColorBlock.defaultColorBlock;

        Assert.Equal(Color.white, again.normalColor);
        Assert.Equal(0.1f, again.fadeDuration);
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 0.5f), again.disabledColor);
        Assert.Equal(ColorBlock.defaultColorBlock, again);
    }
}
