// The engine's script surface is declared on the engine's types ([Engine.ScriptVisible] and
// [Engine.ScriptMember], src/Pavrin.Engine/Scripting); the engine cannot reference the binding, so its
// wrappers are generated in this assembly.
using Pavrin.Lua;

[assembly: LuaExposeAssembly("Pavrin.Engine")]
