/*
 * Covers level text and board drawing: a level written by LevelJson must survive parsing,
 * LevelBuilder must repeat itself for a seed, and LevelSet.LoadChecked must refuse unusable
 * boards.
 */
using Pebblegrove.Tools.Levels;

namespace Pebblegrove.Tools.Tests;

public class LevelFilesTests
{
    [Fact]
    public void A_written_level_reads_back_cell_for_cell()
    {
        // Codes 0 to 9 repeat over ten rows of nine. Every seventh cell is locked only if its code
        // is 1 to 8: k = 7 is, k = 49, a stone, is not.
        var cells = Enumerable
            .Range(0, 90)
            .Select(k => new P_Block(
                k % 10,
                k % 7 == 0 && k % 10 is >= 1 and <= 8,
                k % 10 == 9 ? 1 + k % 5 : 0
            ))
            .ToList();
        // Nine matches the cells with code 8, at k = 8, 18 up to 88.
        var level = new LevelData(9, -3, cells);
        var back = LevelFile.Parse(LevelJson.Write(level), 12);
        Assert.Equal(level.Rabbit, back.Rabbit);
        Assert.Equal(level.Click, back.Click);
        Assert.Equal(cells, back.Cells);
    }

    [Fact]
    public void The_same_recipe_and_seed_draw_the_same_board()
    {
        var recipe = Plan.For(40);
        var a = LevelJson.Write(LevelBuilder.Build(recipe, 77, 20));
        var b = LevelJson.Write(LevelBuilder.Build(recipe, 77, 20));
        // Only the seed differs here, so a builder that ignored it would fail.
        var c = LevelJson.Write(LevelBuilder.Build(recipe, 78, 20));
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    [InlineData(10, 12, 1, "code 12")]
    [InlineData(9, 1, 1, "9 rows")]
    [InlineData(10, 8, 0, "rabbit cells")]
    public void A_level_the_board_cannot_build_is_refused_with_the_file_named(
        int rows,
        int code,
        int goalCount,
        string fault
    )
    {
        var cells = Enumerable.Repeat(new P_Block(1, false, 0), rows * 9).ToList();
        // Code 8 makes one rabbit against a goal of 0; the other cases hold none against a goal of
        // 1, yet must still name their own fault.
        cells[5] = new P_Block(code, false, 0);
        var text = LevelJson.Write(new LevelData(1, 0, cells));
        var goals = new List<PropertyGoal> { new(Units.TypeRabit.RABBIT_1, goalCount) };
        var e = Assert.Throws<LevelLoadException>(() =>
            LevelSet.LoadChecked(text, 14, goals, "/tmp/custom.json")
        );
        Assert.Contains("/tmp/custom.json", e.Message);
        Assert.Contains(fault, e.Message);
    }
}
