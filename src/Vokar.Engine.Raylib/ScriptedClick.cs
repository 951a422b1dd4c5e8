using System.Numerics;

namespace Vokar.Engine.Raylib;

/// <summary>
/// A click the host performs with the real X pointer on a given frame, at a canvas point (for window checks);
/// a quick one is released at once, before the window's next input poll (a tap shorter than a frame).
/// </summary>
public readonly record struct ScriptedClick(int frame, Vector2 canvasPoint, bool quick = false);
