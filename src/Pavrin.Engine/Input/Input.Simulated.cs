using System.Numerics;

namespace Engine;

[ScriptVisible]
public static partial class Input
{
    /// <summary>
    /// Input made by code: keys and mouse buttons held or tapped, a mouse position and wheel, fingers on the
    /// screen. It is merged into the next frames' state on top of the window's devices, so it works headless
    /// too. Tests drive scripts and screens with it. Main thread only.
    /// </summary>
    [ScriptVisible]
    public static class Simulated
    {
        static State S => EngineContext.current.simulated;
        static HashSet<KeyCode> Held => S.held;
        static HashSet<KeyCode> Taps => S.taps;
        static Dictionary<int, Vector2> Fingers => S.fingers;
        static int _buttons { get => S.buttons; set => S.buttons = value; }
        static int _buttonTaps { get => S.buttonTaps; set => S.buttonTaps = value; }
        static Vector2? _mouse { get => S.mouse; set => S.mouse = value; }
        static float _wheel { get => S.wheel; set => S.wheel = value; }

        /// <summary>The simulated devices of one engine context.</summary>
        internal sealed class State
        {
            public readonly HashSet<KeyCode> held = new(), taps = new();
            public readonly Dictionary<int, Vector2> fingers = new();
            public int buttons, buttonTaps;
            public Vector2? mouse;
            public float wheel;
            public readonly System.Text.StringBuilder typed = new();
        }

        public static bool mouseUsed => _mouse != null;

        /// <summary>Holds the key down from the next frame on, until <see cref="Release"/>.</summary>
        [ScriptMember]
        public static void Press(KeyCode key) => Held.Add(key);

        [ScriptMember]
        public static void Release(KeyCode key) => Held.Remove(key);

        /// <summary>A press and a release within the next frame.</summary>
        [ScriptMember]
        public static void Tap(KeyCode key) => Taps.Add(key);

        [ScriptMember]
        public static void PressButton(int button) => _buttons |= 1 << button;

        [ScriptMember]
        public static void ReleaseButton(int button) => _buttons &= ~(1 << button);

        [ScriptMember]
        public static void TapButton(int button) => _buttonTaps |= 1 << button;

        /// <summary>Types <paramref name="text"/> as the system's character input would deliver it in the next
        /// frame (<see cref="inputString"/>): any script, Chinese included, no key presses.</summary>
        [ScriptMember]
        public static void Type(string text) => S.typed.Append(text);

        [ScriptMember]
        public static void MoveMouse(Vector2 position) => _mouse = position;

        [ScriptMember]
        public static void Scroll(float amount) => _wheel += amount;

        /// <summary>Puts the finger down at, or moves it to, <paramref name="position"/>.</summary>
        [ScriptMember]
        public static void Touch(int fingerId, Vector2 position) => Fingers[fingerId] = position;

        [ScriptMember]
        public static void Lift(int fingerId) => Fingers.Remove(fingerId);

        internal static void Apply(InputFrame frame, InputFrame last)
        {
            frame.keys.UnionWith(Held);
            foreach (var k in Taps)
            {
                frame.keysPressed.Add(k);
                frame.keysReleased.Add(k);
            }
            Taps.Clear();
            frame.buttons |= _buttons;
            frame.buttonsPressed |= _buttonTaps;
            frame.buttonsReleased |= _buttonTaps;
            _buttonTaps = 0;
            if (_mouse is { } m) frame.mouse = m;
            else if (!frame.mouseSampled) frame.mouse = last.mouse;
            frame.wheel += _wheel;
            _wheel = 0;
            foreach (var (id, p) in Fingers) frame.fingers[id] = p;
            frame.text.Append(S.typed);
            S.typed.Clear();
        }

        internal static void Reset()
        {
            Held.Clear();
            Taps.Clear();
            Fingers.Clear();
            _buttons = _buttonTaps = 0;
            _mouse = null;
            _wheel = 0;
            S.typed.Clear();
        }
    }
}
