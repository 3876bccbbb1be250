/*
 * Checks through a nested Manager component how ComponentSingleton registers in Awake, refuses a
 * second instance and clears instance on destruction. An exception thrown in Awake does not reach
 * the test; it shows up in the logged list of the fixture.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Util;

public class ComponentSingletonTests : FrameFixture
{
    sealed class Manager : ComponentSingleton<Manager>
    {
        public bool registeredFirst, ownAwakeRan;

        protected override void Awake()
        {
            // For a second instance this call throws, so the lines after it do not run and
            // ownAwakeRan stays false.
            base.Awake();
            ownAwakeRan = true;
            registeredFirst = ReferenceEquals(instance, this);
        }
    }

    [Fact]
    public void The_component_registers_itself_before_its_own_awake_goes_on()
    {
        var manager = new SceneObject("managers").AddComponent<Manager>();
        Assert.Same(manager, Manager.instance);
        Assert.True(manager.registeredFirst);
    }

    [Fact]
    public void A_second_instance_is_refused_with_a_logged_error_and_the_first_stays()
    {
        var first = new SceneObject("managers").AddComponent<Manager>();
        var second = new SceneObject("more managers").AddComponent<Manager>();

        Assert.Contains(("System.InvalidOperationException: This is a singleton, type is Manager.", LogType.Exception), logged);
        Assert.False(second.ownAwakeRan);
        Assert.Same(first, Manager.instance);

        // Destroying the refused component must not clear the registration held by the first.
        EngineObject.DestroyImmediate(second.sceneObject);
        Assert.Same(first, Manager.instance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_instance_is_null_once_the_component_is_destroyed_and_a_new_one_can_register(bool withItsObject)
    {
        var manager = new SceneObject("managers").AddComponent<Manager>();
        EngineObject.Destroy(withItsObject ? manager.sceneObject : manager);
        Assert.Same(manager, Manager.instance); // destruction waits for the end of the frame

        Frames(1);
        Assert.Null(Manager.instance);

        var next = new SceneObject("managers").AddComponent<Manager>();
        Assert.Same(next, Manager.instance);
        // A registration left over from the destroyed component would have had the new one refused
        // with a logged exception.
        Assert.DoesNotContain(logged, l => l.type == LogType.Exception);
    }
}
