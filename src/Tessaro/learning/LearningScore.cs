namespace Tessaro.Learning;

/// <summary>The running tally of a run: right, wrong and missed notes, notes on time and the longest run of right notes.</summary>
internal sealed class LearningScore
{
    private int run;

    public int Right { get; private set; }

    public int Wrong { get; private set; }

    public int Missed { get; private set; }

    public int OnTime { get; private set; }

    public int LongestRun { get; private set; }

    public void Hit(bool onTime)
    {
        Right++;
        if (onTime)
            OnTime++;
        run++;
        LongestRun = Math.Max(LongestRun, run);
    }

    public void Miss()
    {
        Missed++;
        run = 0;
    }

    public void Error()
    {
        Wrong++;
        run = 0;
    }

    public void Clear()
    {
        Right = Wrong = Missed = OnTime = LongestRun = run = 0;
    }
}
