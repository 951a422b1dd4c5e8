using Vokar.Engine;

namespace Vokar.Desktop;

/// <summary>Puts a transition cover over the whole picture, for looking at (and checking) the transition shader.</summary>
public static class ScreenCover
{
    /// <summary>Sets the runtime's screen material to a cover of the colour, drawn to the cutoff along a left-to-right ramp.</summary>
    public static Material Apply(Runtime runtime, Color color, float cutoff)
    {
        var material = new Material("Transition");
        material.SetColor("_Color", color);
        material.SetFloat("_Cutoff", cutoff);
        material.SetTexture("_TransitionTex", Ramp());
        runtime.screenMaterial = material;
        return material;
    }

    /// <summary>A horizontal ramp: black on the left to white on the right.</summary>
    private static Texture2D Ramp()
    {
        const int width = 256;
        var ramp = new Texture2D(width, 1) { name = "cover-ramp" };
        for (var x = 0; x < width; x++)
        {
            var v = x / (float)(width - 1);
            ramp.SetPixel(x, 0, new Color(v, v, v));
        }
        return ramp;
    }
}
