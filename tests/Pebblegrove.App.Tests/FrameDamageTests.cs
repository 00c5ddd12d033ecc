/*
 * Checks which parts of the screen are drawn again when a frame differs from the one before.
 * FrameDamage.Compare sets a list of items and their boxes against those last given to Remember:
 * true means draw everything, false means that Rects covers the changes. The tests draw a Picture
 * once through DrawnOnce, alter it and compare again, calling Remember whenever the altered
 * picture is to be the new base. The last test covers Renderer2D.AreaWithin on its own.
 */
using Pebblegrove.RaylibHost;
using Raylib_cs;

namespace Pebblegrove.App.Tests;

public class FrameDamageTests
{
    private static readonly Vector2 Screen = new(540, 960);

    /// <summary>A list of plain items, each with its own object and the box it would cover.</summary>
    private sealed class Picture
    {
        private readonly GameEngine engine = new();
        public readonly Camera Camera;
        /// <summary>
        /// Items and Boxes run in parallel: index i means the same item in both, so any change to
        /// one list needs its match in the other.
        /// </summary>
        public readonly List<DrawItem> Items = new();
        public readonly List<Rectangle> Boxes = new();

        public Picture()
        {
            Camera = new GameObject(engine, "cam", null).AddComponent<Camera>();
        }

        /// <summary>
        /// Takes the centre and size of an item and returns its index, which holds until items are
        /// swapped or removed.
        /// </summary>
        public int Add(float x, float y, float w, float h)
        {
            Items.Add(
                new DrawItem
                {
                    Kind = DrawKind.Rect,
                    Source = new GameObject(engine, $"item {Items.Count}", null),
                    Center = new Vector2(x, y),
                    Size = new Vector2(w, h),
                    Color = Pebblegrove.Engine.Color.white,
                    Fill = 1,
                }
            );
            // The box starts at the corner, not the centre: an item of 40 by 40 at (100, 100) gets
            // the box (80, 80, 40, 40).
            Boxes.Add(new Rectangle(x - w / 2, y - h / 2, w, h));
            return Items.Count - 1;
        }

        public void Move(int i, float x, float y)
        {
            // The changed item is stored back into the list, as a value type read from a list is
            // only a copy.
            var it = Items[i];
            it.Center = new Vector2(x, y);
            Items[i] = it;
            var b = Boxes[i];
            Boxes[i] = new Rectangle(x - b.Width / 2, y - b.Height / 2, b.Width, b.Height);
        }

        /// <summary>
        /// Only the drawing order changes, since each item takes its box along.
        /// </summary>
        public void Swap(int i, int j)
        {
            (Items[i], Items[j]) = (Items[j], Items[i]);
            (Boxes[i], Boxes[j]) = (Boxes[j], Boxes[i]);
        }
    }

    /// <summary>
    /// Gives a FrameDamage that has this picture as its base. With nothing remembered yet, the
    /// first Compare has to ask for the whole screen.
    /// </summary>
    private static FrameDamage DrawnOnce(Picture p)
    {
        var d = new FrameDamage();
        Assert.True(d.Compare(p.Items, p.Boxes, Screen, p.Camera), "nothing drawn yet: whole");
        d.Remember(p.Items, p.Boxes, Screen, p.Camera);
        return d;
    }

    /// <summary>
    /// One rectangle must hold the box alone; a box covered only by several together does not
    /// count.
    /// </summary>
    private static bool Inside(Rectangle box, List<Rectangle> rects) =>
        rects.Any(r =>
            r.X <= box.X
            && r.Y <= box.Y
            && r.X + r.Width >= box.X + box.Width
            && r.Y + r.Height >= box.Y + box.Height
        );

    [Fact]
    public void AMovedItemDamagesWhereItWasAndWhereItIsAndNothingElse()
    {
        var p = new Picture();
        // A background over the whole screen lies under everything and does not change, so it must
        // not add to the damage.
        p.Add(270, 480, 540, 960);
        var tile = p.Add(100, 100, 40, 40);
        p.Add(400, 800, 40, 40);
        var d = DrawnOnce(p);

        Assert.False(d.Compare(p.Items, p.Boxes, Screen, p.Camera));
        Assert.Empty(d.Rects);

        var before = p.Boxes[tile];
        p.Move(tile, 100, 300);
        Assert.False(d.Compare(p.Items, p.Boxes, Screen, p.Camera));
        Assert.True(Inside(before, d.Rects) && Inside(p.Boxes[tile], d.Rects));
        // The old and new places are 1600 pixels each and do not overlap, 3200 together. The limit
        // of 3201 leaves room for rounding but not for a wide margin.
        Assert.True(d.Rects.Sum(r => r.Width * r.Height) < 2 * 40 * 40 + 1);
        // The item that stays put covers 780 to 820 down the screen, so damage ending above 700
        // cannot touch it.
        Assert.All(d.Rects, r => Assert.True(r.Y + r.Height < 700, "the item far away was drawn"));
    }

    [Fact]
    public void ItemsThatComeGoOrChangePlacesInTheOrderAreDamaged()
    {
        var p = new Picture();
        var a = p.Add(100, 100, 60, 60);
        var b = p.Add(120, 120, 60, 60);
        var c = p.Add(400, 400, 50, 50);
        var d = DrawnOnce(p);

        // Which of two overlapping items is on top changes where they overlap.
        p.Swap(a, b);
        Assert.False(d.Compare(p.Items, p.Boxes, Screen, p.Camera));
        // The boxes span 70 to 130 and 90 to 150 both ways, so they share the square from 90 to
        // 130.
        Assert.True(Inside(new Rectangle(90, 90, 40, 40), d.Rects));
        d.Remember(p.Items, p.Boxes, Screen, p.Camera);

        // Kept before the removal, as the list no longer has it afterwards. c is the last index,
        // so a and b keep theirs, and the added item takes the index that c had.
        var gone = p.Boxes[c];
        p.Items.RemoveAt(c);
        p.Boxes.RemoveAt(c);
        var added = p.Add(300, 700, 30, 30);
        Assert.False(d.Compare(p.Items, p.Boxes, Screen, p.Camera));
        Assert.True(Inside(gone, d.Rects) && Inside(p.Boxes[added], d.Rects));
    }

    [Fact]
    public void ManyChangesMergeIntoAFewRectanglesAndMostOfTheScreenIsDrawnWhole()
    {
        var p = new Picture();
        // Ten small items down a diagonal, far enough apart that each move is a change of its own.
        for (var i = 0; i < 10; i++)
            p.Add(30 + i * 50, 30 + i * 90, 20, 20);
        var d = DrawnOnce(p);
        for (var i = 0; i < 10; i++)
            p.Move(i, 30 + i * 50, 40 + i * 90);
        Assert.False(d.Compare(p.Items, p.Boxes, Screen, p.Camera));
        Assert.InRange(d.Rects.Count, 1, FrameDamage.MaxRects);
        Assert.All(p.Boxes, box => Assert.True(Inside(box, d.Rects)));
        d.Remember(p.Items, p.Boxes, Screen, p.Camera);

        // 500 by 900 is 450,000 of the screen's 518,400 pixels, about 87 percent.
        p.Add(270, 480, 500, 900);
        Assert.True(d.Compare(p.Items, p.Boxes, Screen, p.Camera), "most of it changed: whole");
        d.Remember(p.Items, p.Boxes, Screen, p.Camera);

        // A camera that moved moves everything.
        p.Camera.orthographicSize = 4;
        Assert.True(d.Compare(p.Items, p.Boxes, Screen, p.Camera));
        d.Remember(p.Items, p.Boxes, Screen, p.Camera);
        // The camera is now as remembered, so only the new screen width can be what asks for a
        // whole frame.
        Assert.True(d.Compare(p.Items, p.Boxes, new Vector2(600, 960), p.Camera));
    }

    [Fact]
    public void BoxesNearEachOtherAreDrawnAsOneOnlyWhenThatCoversLittleMore()
    {
        var p = new Picture();
        var top = p.Add(270, 15, 540, 20);
        var side = p.Add(15, 480, 20, 900);
        var a = p.Add(300, 600, 60, 60);
        var b = p.Add(370, 600, 60, 60);
        var d = DrawnOnce(p);
        p.Move(top, 270, 16);
        p.Move(side, 16, 480);
        p.Move(a, 300, 601);
        p.Move(b, 370, 601);
        Assert.False(d.Compare(p.Items, p.Boxes, Screen, p.Camera));
        Assert.All(p.Boxes, box => Assert.True(Inside(box, d.Rects)));
        // A strip along the top and one down the side touch, but as one they would take in
        // most of the screen; two tiles side by side are one.
        Assert.Equal(3, d.Rects.Count);
        // One pixel of movement makes the changed areas 540 by 21, 21 by 900 and, for the two
        // tiles with the gap between them, 130 by 61. The limit allows a pixel or two more each
        // way.
        Assert.True(d.Rects.Sum(r => r.Width * r.Height) < 541 * 22 + 22 * 902 + 131 * 62);
    }

    /// <summary>
    /// The part drawn is 100 by 100 from the origin. A box at (90, 95) keeps 10 by 5 of its pixels,
    /// one starting at 100 keeps none, and half a pixel counts as 0.
    /// </summary>
    [Theory]
    // Inside, cut by each side, touching only, apart, and a fraction of a pixel.
    [InlineData(10, 10, 20, 20, 400)]
    [InlineData(-10, 10, 20, 20, 200)]
    [InlineData(90, 95, 20, 20, 50)]
    [InlineData(100, 10, 20, 20, 0)]
    [InlineData(300, 300, 5, 5, 0)]
    [InlineData(-0.5f, 0, 1, 1, 0)]
    public void AnItemsPixelsAreCountedWithinThePartDrawn(
        float x,
        float y,
        float w,
        float h,
        long pixels
    ) =>
        Assert.Equal(
            pixels,
            Renderer2D.AreaWithin(new Rectangle(x, y, w, h), new Rectangle(0, 0, 100, 100))
        );
}
