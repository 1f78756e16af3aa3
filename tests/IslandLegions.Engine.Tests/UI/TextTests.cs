using System.Numerics;
using IslandLegions.Engine.Tests.Core;
using IslandLegions.Engine.UI;

namespace IslandLegions.Engine.Tests.UI;

public class TextTests : EngineTestBase
{
    static readonly Color White = Color.white;

    /// <summary>Runs written compactly: text|size|colour|b, or [sprite N]|size.</summary>
    static string Show(List<TextRun> runs) => string.Join(" / ", runs.Select(r =>
        r.isSprite ? $"[sprite {r.spriteIndex}]|{r.size}" : $"{r.text}|{r.size}|{r.color.ToHex()}{(r.bold ? "|b" : "")}"));

    [Theory]
    [InlineData("250<sprite=0>", "250|40|#FFFFFF / [sprite 0]|40")]
    [InlineData("<size=60>+</size>450", "+|60|#FFFFFF / 450|40|#FFFFFF")]
    [InlineData("<size=150%>big<size=50%>tiny</size></size>x", "big|60|#FFFFFF / tiny|30|#FFFFFF / x|40|#FFFFFF")]
    [InlineData("<color=#FFC83D>gold</color> <b>bold</b>", "gold|40|#FFC83D /  |40|#FFFFFF / bold|40|#FFFFFF|b")]
    [InlineData("<sprite name=\"key\">x3", "[sprite 1]|40 / x3|40|#FFFFFF")]
    [InlineData("a < b > c", "a < b > c|40|#FFFFFF")]                         // not tags
    [InlineData("<size=abc>x</size><color=red>y</color>", "<size=abc>x<color=red>y|40|#FFFFFF")] // bad values stay as text, the stray closer goes
    [InlineData("</b></size>plain<b>open", "plain|40|#FFFFFF / open|40|#FFFFFF|b")] // stray closers ignored, open tags run to the end
    [InlineData("<SPRITE=0>", "[sprite 0]|40")]
    public void RichTextSplitsIntoStyledRuns(string source, string expected)
    {
        Assert.Equal(expected, Show(RichText.Parse(source, 40f, White)));
    }

    [Fact]
    public void StripDropsTagsAndSprites()
    {
        Assert.Equal("+450 gold", RichText.Strip("<size=60>+450</size> <color=#FFC83D>gold</color><sprite=0>"));
    }

    // With the estimated metrics every digit is 0.62 × size wide; a line is 1.2 × size tall.
    static List<TextItem> Lay(string s, float width, TextAnchor a = TextAnchor.UpperLeft, bool wrap = true, float boxH = 500)
    {
        var items = new List<TextItem>();
        TextLayout.Layout(RichText.Parse(s, 100f, White), width, boxH, a, wrap, 1f, 100f, items, EstimatedTextMeasurer.Instance);
        return items;
    }

    [Fact]
    public void TheInlineCoinSitsAfterTheNumberAtTextHeight()
    {
        var items = Lay("250<sprite=0>", 1000);
        Assert.Equal(2, items.Count);
        Assert.Equal("250", items[0].text);
        Assert.Equal(186f, items[0].width, 2);
        var coin = items[1];
        Assert.Equal(SpriteLibrary.Coin, coin.sprite.name);
        Assert.Equal(186f + 6f, coin.x, 2);               // padding of 0.06 × size
        Assert.Equal((100f, 100f), (coin.width, coin.height));
        Assert.Equal(10f, coin.y, 2);                      // centred in the 120-tall line
    }

    [Fact]
    public void WrappingBreaksAtSpacesKeepsGluedRunsAndSplitsOverlongWords()
    {
        // "11 22 33" at 100: words 124 wide, spaces 30. A 300 box holds "11 22" (278) per line.
        var lines = Lay("11 22 33", 300).GroupBy(i => i.line).Select(g => string.Concat(g.Select(i => i.text))).ToArray();
        Assert.Equal(new[] { "11 22", "33" }, lines);

        // A price never loses its coin to the next line: "1 250<sprite=0>" in a box too narrow for both.
        var price = Lay("1 250<sprite=0>", 320);
        Assert.Equal(price.Single(i => i.text == "250").line, price.Single(i => i.sprite != null).line);
        Assert.Equal(1, price.Single(i => i.sprite != null).line);

        // A word wider than the box is split by characters; nothing is lost.
        var split = Lay("1234567", 200);
        Assert.Equal("1234567", string.Concat(split.Select(i => i.text)));
        Assert.All(split, i => Assert.True(i.width <= 200.01f, $"{i.text} is {i.width} wide"));
        Assert.True(split.Max(i => i.line) >= 2);

        // Hard breaks always break, and no wrap keeps one line.
        Assert.Equal(2, Lay("1\n2", 1000).Select(i => i.line).Distinct().Count());
        Assert.Single(Lay("11 22 33", 100, wrap: false).Select(i => i.line).Distinct());
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, (500f - 124f) / 2, (300f - 120f) / 2)]
    [InlineData(TextAnchor.LowerRight, 500f - 124f, 300f - 120f)]
    public void AlignmentPlacesTheBlockInTheBox(TextAnchor a, float x, float y)
    {
        var item = Lay("11", 500, a, boxH: 300).Single();
        Assert.Equal(x, item.x, 2);
        Assert.Equal(y, item.y, 2);
    }

    [Fact]
    public void MixedSizesShareTheBottomOfTheLine()
    {
        var items = Lay("<size=50>+</size>1", 1000);
        Assert.Equal(items[1].y + items[1].height, items[0].y + items[0].height, 3);
        Assert.True(items[0].y > items[1].y);
    }

    [Fact]
    public void AutoSizeShrinksUntilTheLabelFitsButNotBelowTheMinimum()
    {
        var go = new GameObject("label");
        var t = go.AddComponent<Text>();
        t.rectTransform.SetSize(300, 120);
        t.fontSize = 100;
        t.wordWrap = false;
        t.autoSize = true;
        t.minFontSize = 20;
        t.text = "+2250";
        Assert.InRange(t.appliedFontSize, 96f, 98.1f);  // 306 wide at 100
        Assert.True(t.contentSize.X <= 300.01f);
        t.text = "+" + new string('9', 30); // 30 nines: too wide even at the minimum
        Assert.Equal(20f, t.appliedFontSize, 2);
        t.autoSize = false;
        Assert.Equal(100f, t.appliedFontSize);
    }
}
