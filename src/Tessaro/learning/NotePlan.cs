namespace Tessaro.Learning;

/// <summary>
/// Who plays which note of a piece for a mode and a choice of hands: the player's notes in the
/// order they are struck, grouped into moments (a note or a chord: notes struck within
/// <see cref="LearningTimeline.ChordSpread"/> of the first), and the app's strikes and releases in
/// time order (a release before a strike at the same time, so a repeated key sounds again).
/// Made once per choice, so nothing is allocated while the piece plays.
/// </summary>
internal sealed class NotePlan
{
    public NotePlan(Piece piece, LearningMode mode, Hands hands)
    {
        var notes = piece.Notes;
        if (mode == LearningMode.Listen)
            hands = Hands.None;
        PlayerIndex = new int[notes.Length];
        var player = new List<int>();
        var events = new List<(double Time, int Note, bool On)>();
        for (int i = 0; i < notes.Length; i++)
        {
            var hand = notes[i].Hand == Hand.Left ? Hands.Left : Hands.Right;
            if ((hands & hand) != 0)
            {
                PlayerIndex[i] = player.Count;
                player.Add(i);
            }
            else
            {
                PlayerIndex[i] = -1;
                events.Add((notes[i].Start, i, true));
                events.Add((notes[i].End, i, false));
            }
        }
        Player = player.ToArray();
        PlayerStart = new double[Player.Length];
        for (int p = 0; p < Player.Length; p++)
            PlayerStart[p] = notes[Player[p]].Start;

        var first = new List<int>();
        var times = new List<double>();
        for (int p = 0; p < Player.Length; p++)
        {
            if (times.Count == 0 || PlayerStart[p] - times[^1] > LearningTimeline.ChordSpread)
            {
                first.Add(p);
                times.Add(PlayerStart[p]);
            }
        }
        first.Add(Player.Length);
        MomentFirst = first.ToArray();
        MomentTime = times.ToArray();

        events.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.On != b.On ? (a.On ? 1 : -1) : a.Note.CompareTo(b.Note));
        EventTime = events.Select(e => e.Time).ToArray();
        EventNote = events.Select(e => e.Note).ToArray();
        EventOn = events.Select(e => e.On).ToArray();
        OnEvent = new int[notes.Length];
        OffEvent = new int[notes.Length];
        Array.Fill(OnEvent, -1);
        Array.Fill(OffEvent, -1);
        for (int e = 0; e < EventOn.Length; e++)
            (EventOn[e] ? OnEvent : OffEvent)[EventNote[e]] = e;
    }

    /// <summary>For each note of the piece, its place in <see cref="Player"/>, or -1 for a note the app plays.</summary>
    public int[] PlayerIndex { get; }

    /// <summary>The player's notes (indices into the piece's notes), by start.</summary>
    public int[] Player { get; }

    /// <summary>The start of each of the player's notes.</summary>
    public double[] PlayerStart { get; }

    /// <summary>Where each moment starts in <see cref="Player"/>, with one more entry: the end.</summary>
    public int[] MomentFirst { get; }

    /// <summary>When each moment is due: the start of its first note.</summary>
    public double[] MomentTime { get; }

    /// <summary>The app's strikes and releases: their times, notes, and whether each is a strike.</summary>
    public double[] EventTime { get; }

    /// <inheritdoc cref="EventTime"/>
    public int[] EventNote { get; }

    /// <inheritdoc cref="EventTime"/>
    public bool[] EventOn { get; }

    /// <summary>For each note of the piece, the index of its strike among the app's events, or -1 for the player's.</summary>
    public int[] OnEvent { get; }

    /// <summary>For each note of the piece, the index of its release among the app's events, or -1 for the player's.</summary>
    public int[] OffEvent { get; }

    public int Moments => MomentTime.Length;

    public static int FirstAtOrAfter(double[] sorted, double t)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sorted[mid] >= t)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo;
    }

    public static int FirstAfter(double[] sorted, double t)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sorted[mid] > t)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo;
    }
}
