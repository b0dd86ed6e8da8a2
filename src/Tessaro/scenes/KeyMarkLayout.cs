using System.Numerics;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.UiKit;

namespace Tessaro.Scenes;

/// <summary>
/// Sizes and shows what is drawn on the keys: the note names, the coloured notes with their names,
/// the computer-key letters and the middle C dot. Each kind is drawn round in the keys' stretch, as
/// large as its design where the keys have room, smaller down to the size it reads at, and never
/// smaller: where the names of a kind cannot all be read on their keys, only the Cs keep theirs
/// (the octaves' landmarks, whose neighbours' names then leave them room), and a kind that cannot
/// be read even so is left out. A mark on a key that is not wholly in view (under a cheek of the
/// piano, past the window's edge) is hidden, so nothing is drawn cut in half.
/// </summary>
internal sealed class KeyMarkLayout
{
    // How much of a key's width a mark may take (a name leaves a gap to the next key's, a letter
    // keeps well inside its key), and how many keys' width a C's name may take while its
    // neighbours' names are left out (a coloured disc stays closer to its own key).
    private const float Room = 0.96f;
    private const float LabelRoom = 0.7f;
    private const float LetterRoom = 0.62f;
    private const float CLabelRoom = 2.5f;
    private const float CDiscRoom = 1.5f;
    private const float DotRoom = 0.5f;

    private readonly List<Mark> marks = new();
    private readonly SceneObject?[] keys = new SceneObject?[KeyTable.Count];
    private readonly bool[] inView = new bool[KeyTable.Count];
    private readonly bool[] allowed;
    private float laidOutX = float.NaN;

    private KeyMarkLayout(SceneObject content)
    {
        foreach (var row in new[] { "WhiteKeys", "BlackKeys" })
        {
            if (content.FindChild(row) is not { } holder)
                continue;
            foreach (var key in holder.Children)
            {
                if (KeyTable.All.FirstOrDefault(k => k.Name == key.Name) is { } info)
                    keys[info.Index] = key;
            }
        }
        foreach (var (group, kind) in new[] { ("SignatureText", Kind.Label), ("SignatureColor", Kind.Disc), ("SignatureTextColor", Kind.DiscText), ("KeyLetters", Kind.Letter) })
        {
            if (content.FindChild(group) is not { } g)
                continue;
            foreach (var o in g.Children)
            {
                if (KeyOf(o.Name) is { } k)
                    marks.Add(new Mark(marks.Count, o, k, kind, o.Size));
            }
        }
        Collect(content, o => o.Name == "MiddleC", found =>
        {
            if (found.Parent != null && KeyOf(found.Parent.Name) is { } k)
                marks.Add(new Mark(marks.Count, found, k, Kind.Dot, found.Size));
        });
        allowed = new bool[marks.Count];
        Content = content;
    }

    /// <summary>The keys' content object (its x is the keyboard's scroll).</summary>
    public SceneObject Content { get; }

    /// <summary>The marks found under the keyboard's <paramref name="content"/>.</summary>
    public static KeyMarkLayout Of(SceneObject content) => new(content);

    /// <summary>
    /// Sizes every mark for keys stretched by (<paramref name="sx"/>, <paramref name="sy"/>) at
    /// <paramref name="pixelsPerUnit"/>, and shows those that read and lie on keys in view.
    /// </summary>
    public void Layout(float sx, float sy, float pixelsPerUnit, ITextMeasurer measure, RectF visible)
    {
        float whiteW = KeyboardLayout.WhiteDrawnWidth * sx, blackW = KeyboardLayout.BlackWidth * sx;
        foreach (var family in marks.GroupBy(m => (m.Kind == Kind.DiscText ? Kind.Disc : m.Kind, m.Key.IsBlack)))
        {
            var (kind, black) = family.Key;
            float keyW = black ? blackW : whiteW;
            var members = family.ToList();
            // The disc's name decides how small a coloured note may get; the disc, how wide it is.
            float font = members.Select(m => m.O.GetComponent<Text>()?.FontSize ?? 0f).DefaultIfEmpty(0f).Max();
            // Aimed a little above the floor, as every text's legible size is.
            float legible = font > 0f ? LegibleFit.MinTextPixels * 1.04f / (font * pixelsPerUnit) : 0f;
            float widest = 0f, widestC = 0f;
            foreach (var m in members)
            {
                float w = Width(m, measure);
                widest = MathF.Max(widest, w);
                if (m.Key.Midi % 12 == 0)
                    widestC = MathF.Max(widestC, w);
            }
            if (widest <= 0f)
                continue;
            // The middle C dot stays a small mark on its key, whatever the key's width.
            float share = kind switch { Kind.Dot => DotRoom, Kind.Label => LabelRoom, Kind.Letter => LetterRoom, _ => Room };
            float fit = share * keyW / widest;
            float scale;
            Func<Mark, bool> shows;
            float room = keyW;
            if (fit >= legible)
            {
                scale = MathF.Max(legible, MathF.Min(1f, fit));
                shows = _ => true;
            }
            else if (!black && kind is Kind.Label or Kind.Disc && widestC * legible <= Room * keyW * (kind == Kind.Label ? CLabelRoom : CDiscRoom))
            {
                scale = legible;
                room = keyW * (kind == Kind.Label ? CLabelRoom : CDiscRoom);
                shows = m => m.Key.Midi % 12 == 0;
            }
            else
            {
                scale = legible;
                shows = _ => false;
            }
            foreach (var m in members)
            {
                allowed[m.Index] = shows(m);
                m.O.LocalScale = new Vector2(scale / sx, scale / sy);
                // A name's box keeps the room it has, so neighbouring names never overlap.
                if (m.O.GetComponent<Text>() != null && m.Kind != Kind.DiscText)
                    m.O.Size = new Vector2(room / scale, m.Design.Y);
            }
        }
        laidOutX = float.NaN;
        Refresh(visible);
    }

    /// <summary>Shows the allowed marks of the keys wholly inside <paramref name="visible"/> (world units); cheap when the keyboard has not moved.</summary>
    public void Refresh(RectF visible, bool force = false)
    {
        float x = Content.Position.X;
        if (!force && x == laidOutX)
            return;
        laidOutX = x;
        const float tolerance = 0.02f;
        foreach (var k in KeyTable.All)
        {
            if (keys[k.Index] is not { } key)
                continue;
            var r = key.WorldRect;
            inView[k.Index] = r.X >= visible.X - tolerance && r.Right <= visible.Right + tolerance;
        }
        for (int i = 0; i < marks.Count; i++)
        {
            bool shown = allowed[i] && inView[marks[i].Key.Index];
            if (marks[i].O.ActiveSelf != shown)
                marks[i].O.SetActive(shown);
        }
    }

    private static float Width(Mark m, ITextMeasurer measure)
    {
        if (m.Kind is Kind.Disc or Kind.Dot)
            return m.Design.X;
        if (m.O.GetComponent<Text>() is not { } t)
            return 0f;
        if (m.Kind == Kind.Letter)
            return ComputerKeyMap.All.Max(key => measure.Width(ComputerKeyMap.Label(key), t.FontSize, t.Bold));
        return measure.Width(t.Value ?? "", t.FontSize, t.Bold);
    }

    private static KeyInfo? KeyOf(string name)
    {
        foreach (var prefix in new[] { "MarkText", "Mark", "Label", "Letter", "" })
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal) && KeyTable.All.FirstOrDefault(k => k.Name == name[prefix.Length..]) is { } key)
                return key;
        }
        return null;
    }

    private static void Collect(SceneObject o, Func<SceneObject, bool> match, Action<SceneObject> found)
    {
        foreach (var c in o.Children)
        {
            if (match(c))
                found(c);
            Collect(c, match, found);
        }
    }

    private enum Kind
    {
        Label,
        Disc,
        DiscText,
        Letter,
        Dot,
    }

    private sealed record Mark(int Index, SceneObject O, KeyInfo Key, Kind Kind, Vector2 Design);
}
