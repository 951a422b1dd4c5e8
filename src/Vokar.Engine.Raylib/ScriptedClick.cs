using System.Numerics;

namespace Vokar.Engine.Raylib;

/// <summary>A click the host performs with the real X pointer on a given frame, at a canvas point (for window checks).</summary>
public readonly record struct ScriptedClick(int frame, Vector2 canvasPoint);
