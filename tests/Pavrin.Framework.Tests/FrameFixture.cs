using Engine;
using Framework;

namespace Pavrin.Framework.Tests;

/// <summary>A fresh engine per test, with the framework's helpers for it.</summary>
public abstract class FrameFixture : EngineFixture
{
    protected FrameFixture() { }

    /// <inheritdoc cref="EngineFixture(bool)"/>
    protected FrameFixture(bool stepsWallClock) : base(stepsWallClock) { }

    /// <summary>A scheduler on its own scene object, as the app's entry object carries it.</summary>
    protected static Scheduler AddScheduler() => new SceneObject("Scheduler").AddComponent<Scheduler>();
}
