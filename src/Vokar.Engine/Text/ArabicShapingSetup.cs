namespace Vokar.Engine.Text;

/// <summary>The one call with which the game makes its right-to-left labels shape Arabic.</summary>
public static class ArabicShapingSetup
{
    /// <summary>Sets an <see cref="ArabicTextShaper"/> over this registry's fonts as the shaper of right-to-left labels.</summary>
    public static FontRegistry UseArabicShaping(this FontRegistry registry, bool tashkeel = true, bool arabicNumbers = false)
    {
        registry.shaper = new ArabicTextShaper(registry, tashkeel, arabicNumbers);
        return registry;
    }
}
