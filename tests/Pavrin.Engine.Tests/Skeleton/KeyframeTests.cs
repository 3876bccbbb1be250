using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Skeleton;

/// <summary>The value of a timeline between, before, after and on its keys.</summary>
public class KeyframeTests
{
    static readonly Keyframe[] Keys =
    [
        new(1, new Vector4(10, 0, 0, 0)),
        new(2, new Vector4(20, 0, 0, 0), stepped: true),
        new(3, new Vector4(40, 0, 0, 0)),
        new(3, new Vector4(50, 0, 0, 0)),
        new(4, new Vector4(0, 0, 0, 0)),
    ];

    [Theory]
    [InlineData(0f, 10f)]     // before the first key: its value
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 15f)]   // linear
    [InlineData(2f, 20f)]
    [InlineData(2.99f, 20f)]  // a stepped key holds until the next
    [InlineData(3f, 50f)]     // of two keys at one time the later one holds from then on
    [InlineData(3.5f, 25f)]
    [InlineData(4f, 0f)]
    [InlineData(9f, 0f)]      // after the last key: its value
    public void TheValueFollowsTheCurveOfTheKeyBefore(float time, float expected)
    {
        Assert.Equal(expected, Keyframe.Evaluate(Keys, time, new Vector4(-1)).X, 1e-5f);
    }

    [Fact]
    public void NoKeysGiveTheFallback() => Assert.Equal(new Vector4(7), Keyframe.Evaluate([], 1, new Vector4(7)));

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.7f, 1)]
    [InlineData(2f, 2)]
    public void AnAttachmentKeyHoldsUntilTheNext(float time, int expected)
    {
        AttachmentKey[] keys = [new(0, "a"), new(0.5f, null), new(1, "b")];
        Assert.Equal(expected, AttachmentKey.IndexAt(keys, time));
    }
}
