namespace Pebblegrove.Tools.Levels;

/// <summary>
/// The boards drawn by hand, one picture row per line, top row first (the legend is
/// <see cref="Layout"/>'s: '.' empty, '#' stone, '+' a drawn colour, '*' a locked drawn colour,
/// 'R' a rabbit, digits a fixed colour). The builder only draws the '+' and '*' colours.
/// </summary>
public static class SetPieces
{
    public static readonly IReadOnlyDictionary<string, string> All = new Dictionary<string, string>
    {
        // One stone under one rabbit: it can only step off sideways, into a cleared column.
        ["first-stone"] = """
            +++++++++
            ++R++++++
            +++++++++
            #++++++++
            +++++++++
            +++++R+++
            +++++#+++
            +++++++++
            +++++++++
            +++++++#+
            +++++++++
            +++++++++
            """,
        // A stone shelf: the rabbits ride it left and drop off its end.
        ["the-shelf"] = """
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            ++++++R+R
            +++++####
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            """,
        // A rabbit on a stone-walled stack of tiles that never match, reaching down almost to the
        // bottom: taps only take it down from below, a tile at a time, and the window often runs out
        // of groups first; a column booster dropped on the stack clears what the window shows of it
        // at once, the whole stack once the window is down at the bottom.
        ["the-sealed-stack"] = """
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            ++++R++++
            +++#1#+++
            +++#2#+R+
            +++#3#+++
            +++#1#+++
            +++#2#+++
            +++#3#+++
            +++#1#+++
            +++++++++
            """,
        // A stone-lined shaft; the rim above its walls pours into it.
        ["the-well"] = """
            ...+R+...
            ..+++++..
            .+++++++.
            +++++++++
            ++#+++#++
            ++#+++#++
            ++#+R+#++
            ++#+++#++
            ++#+++#++
            +R#+++#++
            ++#+++#++
            ++#+++#++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            """,
        // Everything above drains through one tile; only the right half of the bulb can slide to it.
        ["hourglass"] = """
            ++++++R++
            +++++++++
            #+++++++#
            ##+++++##
            ###+++###
            ####+####
            ###.+.###
            ##.+++.##
            #.+++++.#
            .+++R+++.
            +++++++++
            +++++++++
            +++++++++
            ++R++++++
            +++++++++
            +++++++++
            +++++++++
            """,
        // Stone ceilings jut from the right and the left by turns, down to the deepest rabbit.
        ["the-mine"] = """
            +++++++++
            +++++++++
            ++R++++++
            +++++++++
            ++++++###
            +++++++++
            +++++++++
            +####++++
            +++++++R+
            +++++++++
            ++++++###
            +++++++++
            +++++R+++
            +####++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            """,
        // A rabbit shut in a stone box on two locked tiles, behind more; the box opens only from below.
        ["the-vault"] = """
            .+++++++.
            +++++++++
            R++++++++
            ++#####++
            ++#*R*#++
            ++#***#++
            ++#***#++
            ++#+++#++
            +++++++++
            +++++++++
            +++++++R+
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            """,
        // Hollow stone cells in staggered rows; a rabbit waits under one of them.
        ["honeycomb"] = """
            +++++++++
            ++++R++++
            +###+###+
            +#.#+#.#+
            +++++++++
            +++###+++
            ++R#.#+++
            +++++++++
            +###+###+
            +#.#+#.#+
            ++++R++++
            +++###+++
            +++#.#+++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            """,
        // Four burrows, each a rabbit under a stone roof between two hollows.
        ["the-warren"] = """
            +++++++++
            +++++++++
            ###+++###
            .R.+++.R.
            +++++++++
            ++###++++
            ++.R.++++
            +++++++++
            +++++++++
            ++++###++
            ++++.R.++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            """,
        // A bowl drains into a one-column chimney between stone walls.
        ["chimney"] = """
            +++++++++
            ++++++R++
            +++++++++
            ##+++++##
            .##+++##.
            ..##+##..
            +++#+#+++
            +++#+#+++
            +++#+#+++
            +++#R#+++
            +++#+#+++
            +++#+#+++
            +++#+#+++
            +++++++++
            R++++++++
            +++++++++
            +++++++++
            +++++++++
            """,
        // A flight of stone steps from the top right to the bottom left; three rabbits on its stairs.
        ["staircase"] = """
            ....+++++
            ...++++++
            ..++++++R
            .+++++++#
            ++++++R#+
            ++++++#++
            +++++#+++
            +++R#++++
            +++#+++++
            ++#++++++
            +#+++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            """,
        // Two towers and a locked gate; each tower hides a rabbit above a stack of pairs, and the
        // third waits in the keep above the gate.
        ["fortress"] = """
            #.#+++#.#
            ###+++###
            #R#+++#R#
            #3#+++#4#
            #2#+R+#4#
            #2#+++#3#
            #1#***#3#
            #1#+++#2#
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            +++++++++
            """,
        // A mountain: a rabbit on the peak, one in a cave, caves under ledges, one at the roots.
        ["summit"] = """
            ....R....
            ...+++...
            ..+++++..
            .+++++++.
            +++++++++
            ++R++++++
            ++++###++
            ++++.R.++
            +++++++++
            +##+++##+
            +..+++..+
            +++++++++
            ++++++R++
            +++***+++
            +++++++++
            +##+++##+
            +..+++..+
            +++++++++
            ++++R++++
            +++++++++
            """,
    };

    public static Layout Get(string name) =>
        All.TryGetValue(name, out var picture)
            ? Layout.Parse(picture)
            : throw new ArgumentException($"no set piece is called \"{name}\"", nameof(name));
}
