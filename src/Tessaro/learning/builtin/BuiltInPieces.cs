namespace Tessaro.Learning.BuiltIn;

/// <summary>
/// The pieces that come with the app, from first steps to both hands in two voices. Level 1: one
/// hand, one note at a time, in five-finger reach or a scale. Level 2: a tune in one hand, or both
/// hands in plain contrary motion. Level 3: both hands, melody over a bass or a waltz
/// accompaniment. Level 4: broken chords across both hands, and a canon.
/// </summary>
public static class BuiltInPieces
{
    /// <summary>Every built-in piece, easiest first.</summary>
    public static IReadOnlyList<BuiltInPiece> All { get; } =
    [
        new("c-major-scale-right-hand.mid", "C major scale, right hand", "Exercise", 1, 80, 4, 4,
            Right: ["c4 d e f | g a b c5 | b4 a g f | e d c/2 |"],
            Left: []),

        new("c-major-scale-left-hand.mid", "C major scale, left hand", "Exercise", 1, 80, 4, 4,
            Right: [],
            Left: ["c3 d e f | g a b c4 | b3 a g f | e d c/2 |"]),

        new("five-fingers.mid", "Five fingers, hands in turn", "Exercise", 1, 90, 4, 4,
            Right: ["c4 d e f | g f e d | c/1 | r/1 | r/1 | r/1 | e4/4 f g f | e d c/2 |"],
            Left: ["r/1 | r/1 | r/1 | c3/4 b2 a g | f g a b | c3/1 | r/1 | r/1 |"]),

        new("ode-to-joy.mid", "Ode to Joy", "Ludwig van Beethoven, theme of the Ninth Symphony's finale (1824)", 2, 100, 4, 4,
            Right:
            [
                "e4 e f g | g f e d | c c d e | e/4. d/8 d/2 | " +
                "e/4 e f g | g f e d | c c d e | d/4. c/8 c/2 |",
            ],
            Left: []),

        new("au-clair-de-la-lune.mid", "Au clair de la lune", "French folk song (18th century)", 2, 100, 4, 4,
            Right:
            [
                "c4 c c d | e/2 d | c/4 e d d | c/1 | " +
                "c/4 c c d | e/2 d | c/4 e d d | c/1 | " +
                "d/4 d d d | a3/2 a | d4/4 c b3 a | g/1 | " +
                "c4/4 c c d | e/2 d | c/4 e d d | c/1 |",
            ],
            Left: []),

        new("twinkle-twinkle.mid", "Twinkle, Twinkle, Little Star", "French melody \"Ah ! vous dirai-je, maman\" (18th century)", 2, 100, 4, 4,
            Right:
            [
                "c4 c g g | a a g/2 | f/4 f e e | d d c/2 | " +
                "g/4 g f f | e e d/2 | g/4 g f f | e e d/2 | " +
                "c/4 c g g | a a g/2 | f/4 f e e | d d c/2 |",
            ],
            Left:
            [
                "c3/1 | f3/2 c | d/2 g2 | c3/1 | " +
                "e3/2 d | c/2 g2 | e3/2 d | c/2 g2 | " +
                "c3/1 | f3/2 c | d/2 g2 | c3/1 |",
            ]),

        new("contrary-motion.mid", "Hands together, in contrary motion", "Exercise", 2, 80, 4, 4,
            Right: ["c4 d e f | g f e d | c d e f | e/1 |"],
            Left: ["c3 b2 a g | f g a b | c3 b2 a g | c3/1 |"]),

        new("minuet-in-g.mid", "Minuet in G", "Christian Petzold, from the notebook for Anna Magdalena Bach (1725)", 3, 112, 3, 4,
            Right:
            [
                "d5/4 g4/8 a b c5 | d5/4 g4 g | e5/4 c5/8 d e f# | g/4 g4 g | " +
                "c5/4 d5/8 c b4 a | b/4 c5/8 b4 a g | f#/4 g/8 a b g | a/2. |",
            ],
            Left:
            [
                "g3/2 a/4 | b/2. | c4/2. | b3/2. | " +
                "a/2. | g/2. | d4/4 b3 g | d4/2 d3/4 |",
            ]),

        new("greensleeves-waltz.mid", "Greensleeves, as a slow waltz", "English folk song (16th century)", 3, 90, 3, 4,
            Right:
            [
                "a4/4 | c5/2 d/4 | e/4. f/8 e/4 | d/2 b4/4 | g/4. a/8 b/4 | " +
                "c5/2 a4/4 | a/4. g#/8 a/4 | b/2 g#/4 | e/2 a/4 | " +
                "c5/2 d/4 | e/4. f/8 e/4 | d/2 b4/4 | g/4. a/8 b/4 | " +
                "c5/4. b4/8 a/4 | g#/4. f#/8 g#/4 | a/2. | a/2. |",
            ],
            Left:
            [
                "r/4 | a2/4 [c3 e] [c e] | c3 [e g] [e g] | g2 [b2 d3] [b2 d] | e2 [g b] [g b] | " +
                "a2 [c3 e] [c e] | e2 [g#2 b] [g# b] | e2 [g# b] [g# b] | a2 [c3 e] [c e] | " +
                "a2 [c3 e] [c e] | c3 [e g] [e g] | g2 [b2 d3] [b2 d] | e2 [g b] [g b] | " +
                "a2 [c3 e] [c e] | e2 [g#2 b] [g# b] | a2/2. | [a2 e3 a]/2. |",
            ]),

        new("old-hundredth.mid", "Old Hundredth, a chorale", "Genevan Psalter, melody by Louis Bourgeois (1551)", 3, 72, 4, 4,
            Right:
            [
                "g4/2 g/4 f# | e d g a | b/1 | " +
                "b/2 b/4 b | a g c5 b4 | a/1 | " +
                "g/2 a/4 b | a g e f# | g/1 | " +
                "d5/2 b4/4 g | a c5 b4 a | g/1 |",
            ],
            Left:
            [
                "g2/2 e3/4 d | c b2 g d3 | g2/1 | " +
                "g2/2 e3/4 g2 | d3 e a2 g | d3/1 | " +
                "e3/2 f#/4 g | d e c d | g2/1 | " +
                "b2/2 g/4 e3 | d a2 g d3 | g2/1 |",
            ]),

        new("prelude-in-c.mid", "Prelude in C, the opening", "Johann Sebastian Bach, The Well-Tempered Clavier, Book I (1722)", 4, 66, 4, 4,
            Right:
            [
                "r/8 g4/16 c5 e g4 c5 e r/8 g4/16 c5 e g4 c5 e | " +
                "r/8 a4/16 d5 f a4 d5 f r/8 a4/16 d5 f a4 d5 f | " +
                "r/8 g4/16 d5 f g4 d5 f r/8 g4/16 d5 f g4 d5 f | " +
                "r/8 g4/16 c5 e g4 c5 e r/8 g4/16 c5 e g4 c5 e |",
            ],
            Left:
            [
                "c4/2 c | c/2 c | b3/2 b | c4/2 c |",
                "r/16 e4/8.+4 r/16 e/8.+4 | r/16 d4/8.+4 r/16 d/8.+4 | r/16 d4/8.+4 r/16 d/8.+4 | r/16 e4/8.+4 r/16 e/8.+4 |",
            ]),

        new("frere-jacques-canon.mid", "Frère Jacques, a canon for two hands", "French round (18th century)", 4, 110, 4, 4,
            Right:
            [
                "c5 d e c | c d e c | e f g/2 | e/4 f g/2 | " +
                "g/8 a g f e/4 c | g/8 a g f e/4 c | c g4 c5/2 | c/4 g4 c5/2 | " +
                "[c5 e]/1 | [c5 e g]/1 |",
            ],
            Left:
            [
                "r/1 | r/1 | c3/4 d e c | c d e c | " +
                "e f g/2 | e/4 f g/2 | g/8 a g f e/4 c | g/8 a g f e/4 c | " +
                "c g2 c3/2 | c/4 g2 c3/2 |",
            ]),
    ];
}
