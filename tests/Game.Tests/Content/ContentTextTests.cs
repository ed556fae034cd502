/*
 * Feeds text straight to the content reader, without a folder or a world, and checks the node tree
 * or the error it gives back. One test reads a sample holding the accepted forms; the other lists
 * texts that must be refused, with the line each error reports.
 */
using Silkfang.Game.Content;

namespace Silkfang.Game.Tests.Content;

/// <summary>The reader of the plain YAML the content files use: what it makes of each form, and where it stops.</summary>
public sealed class ContentTextTests
{
    /// <summary>
    /// The sample is read as one document because anchors and line numbers depend on what comes
    /// before them.
    /// </summary>
    [Fact]
    public void Blocks_lists_words_anchors_and_merges_read_as_written_with_their_lines()
    {
        var node = ContentReader.Read("""
            # a comment line
            name: "Stag King"          # a comment after a value
            tag: Wall#1
            size: [1, 0.7,
                   0.8]
            text: 'it''s "quoted"'
            escaped: "a\tb\n\u0041"
            empty:
            base: &base { speed: 2, hp: 10 }
            items:
              - plain word
              - { <<: *base, hp: 30 }
              - name: Leg
                at: [0, 1, 0]
              - &leg
                name: Arm
              - *leg
            list at key indent:
            - one
            """);
        Assert.Equal("Stag King", node.Str("name"));
        // A "#" starts a comment only after a space, so the one inside "Wall#1" stays in the
        // value.
        Assert.Equal("Wall#1", node.Str("tag"));
        Assert.Equal(["1", "0.7", "0.8"], node["size"]!.Items.Select(i => i.Text));
        Assert.Equal("it's \"quoted\"", node.Str("text"));
        Assert.Equal("a\tb\nA", node.Str("escaped"));
        Assert.True(node["empty"]!.IsNull);
        var items = node["items"]!.Items;
        Assert.Equal("plain word", items[0].Text);
        // The merge brings in speed 2 and hp 10 from the base, and the item's own hp of 30 wins.
        Assert.Equal(("2", "30"), (items[1].Str("speed"), items[1].Str("hp")));
        Assert.Equal(("Leg", 13), (items[2].Str("name"), items[2].Line));
        // An alias gives back the anchored node itself and not a copy.
        Assert.Same(items[3], items[4]);
        Assert.Equal("one", Assert.Single(node["list at key indent"]!.Items).Text);
        Assert.Equal(3, node["tag"]!.Line);
    }

    /// <summary>
    /// The line is where the faulty construct begins: the unclosed list in the first case is
    /// reported on 1, although reading runs on into the next line.
    /// </summary>
    [Theory]
    [InlineData("a: [1, 2\nb: 3\n", 1, "is not closed")]
    [InlineData("a:\n\tb: 1\n", 2, "spaces, not tabs")]
    [InlineData("a: 1\nb: *nothing\n", 2, "no anchor named \"nothing\"")]
    [InlineData("a: 1\n  b: 2\nc: 3\n", 2, "does not line up")]
    [InlineData("a: \"open\n", 1, "is not closed")]
    [InlineData("a: |\n  text\n", 1, "multi-line texts")]
    [InlineData("list:\n  - one\n  two: 2\n", 3, "does not line up")]
    public void A_text_that_is_not_the_format_stops_with_its_line(string text, int line, string why)
    {
        var ex = Assert.Throws<ContentSyntaxException>(() => ContentReader.Read(text));
        Assert.Equal(line, ex.Line);
        Assert.Contains(why, ex.Message);
    }
}
