using Quillmaren.Games.Vokar;

namespace Vokar.Game.Tests.Gameplay;

public sealed class HeartsMeterTests
{
    [Theory]
    [InlineData(3, 3, 0, new[] { 1f, 1f, 1f })]
    [InlineData(3, 3, 1, new[] { 0f, 1f, 1f })] // one heart per mistake, the first one first
    [InlineData(3, 3, 4, new[] { -3f, -2f, -1f })] // past the last heart every one reads empty
    [InlineData(3, 2, 1, new[] { -0.5f, 0.5f, 1f })] // one and a half hearts a mistake: the rest carries over
    [InlineData(3, 6, 1, new[] { 0.5f, 1f, 1f })] // half a heart a mistake
    [InlineData(2, 3, 2, new[] { -0.3333f, 0.6667f })]
    [InlineData(3, 0, 0, new[] { 1f, 1f, 1f })] // no mistake allowed and none made
    [InlineData(3, 0, 1, new[] { -2f, -1f, 0f })] // no mistake allowed: the first one empties them all
    public void MistakesEmptyTheHeartsInOrderCarryingTheOverflow(int hearts, int trials, int trialsUsed, float[] expected)
    {
        var fill = new float[hearts];
        HeartsMeter.Compute(fill, trials, trialsUsed);
        Assert.Equal(expected, fill.Select(f => MathF.Round(f, 4)));
        Assert.All(fill, f => Assert.True(float.IsFinite(f)));
    }
}
