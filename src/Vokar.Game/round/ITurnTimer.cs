namespace Quillmaren.Games.Vokar;

/// <summary>What the power-ups need of the turn timer: pausing it and adding time.</summary>
public interface ITurnTimer
{
    /// <summary>Pauses (true) or resumes (false) the turn, telling every listener.</summary>
    void Pause(bool paused);

    /// <summary>Adds seconds to the turn, with the label's little animation when <paramref name="withEffect"/>.</summary>
    void AddExtraTime(float time, bool withEffect);
}
