/*
 * Checks that saving an edited level changes as little of its TOML text as possible. Most tests
 * read the shipped Level_1.toml into a before and after pair of drafts, edit only the second, and
 * hand both to LevelFileWriter.Write with the text they came from. The result is compared with the
 * old text and usually parsed again by the game's own LevelFile.Parse. Two tests go through
 * LevelEditSession on a copied folder instead, to cover what happens to the file on disk, and one
 * covers the catalogue's list of fixed levels.
 */
using System.Numerics;
using DigRace.Game.Editor;
using DigRace.Game.Levels;

namespace DigRace.Tests.Game.Editor;

public class LevelFileWriterTests
{
    private static readonly string Level1 = File.ReadAllText(Path.Combine(LevelLibrary.BundledFolder, "Level_1.toml"));

    /// <summary>
    /// Before must keep matching the text it was read from while a test edits After, so an edit to
    /// the copy may not show through in Before.
    /// </summary>
    private static (LevelDraft Before, LevelDraft After) Draft(string text)
    {
        var before = LevelDraftFile.Read(text, "Level_1.toml");
        return (before, before.Copy());
    }

    [Fact]
    public void Writing_ChangesOnlyTheEditedCellsAndValues_AndKeepsEveryOtherLineByteForByte()
    {
        var (before, after) = Draft(Level1);
        // The first index is the row and the second the column, both from zero: [2, 3] puts the O
        // fourth in its row, and [17, 11] is the last cell of a row twelve wide.
        after[2, 3] = 'O';
        after[17, 11] = '.';
        after.Chests[1] = after.Chests[1] with { At = new Vector2(9f, 20f), Type = "Purple", MinCoins = 70 };
        after.Start = new Vector2(4f, -3f);
        after.BotMinX = 6f;

        var written = LevelFileWriter.Write(Level1, "Level_1.toml", before, after);

        var (old, now) = (Level1.Split('\n'), written.Split('\n'));
        // Equal line counts let the next step compare line by line by index; one inserted or
        // dropped line would shift all that follow.
        Assert.Equal(old.Length, now.Length);
        var changed = Enumerable.Range(0, old.Length).Where(i => old[i] != now[i]).Select(i => now[i]).ToList();
        // The lines come in file order, not in the order of the edits. Only MinCoins was changed,
        // so the coins line keeps its old upper bound of 90.
        Assert.Equal(
        [
            "start = { x = 4.0, y = -3.0 }",
            "ddsOdssssddd",
            "dd$ddddddd$.",
            "type = \"Purple\"",
            "at = { x = 9.0, y = 20.0 }",
            "coins = [70, 90]",
            "min_x = 6.0",
        ], changed);
        // The text must satisfy two readers: the editor's, which has to give back an equal draft,
        // and the game's, where a thrown exception fails the test.
        var read = LevelDraftFile.Read(written, "Level_1.toml");
        Assert.True(read.SameAs(after));
        LevelFile.Parse(written, "Level_1.toml", LevelLibrary.Bundled.Blocks, new List<string>());
    }

    [Fact]
    public void Writing_AnUnchangedDraft_GivesTheFileBack()
    {
        var (before, after) = Draft(Level1);
        Assert.Equal(Level1, LevelFileWriter.Write(Level1, "Level_1.toml", before, after));
        var crlf = Level1.ReplaceLineEndings("\r\n");
        var (b, a) = Draft(crlf);
        a[0, 0] = 's';
        var written = LevelFileWriter.Write(crlf, "Level_1.toml", b, a);
        // With each CRLF pair taken out, a newline still left would be a bare one, which shows
        // that the rewritten row kept the file's line ending.
        Assert.DoesNotContain("\n", written.Replace("\r\n", ""));
        Assert.Contains("\r\nsggggggggggg\r\n", written);
    }

    [Fact]
    public void ARowAddedOnTop_MovesEverythingPlacedDownWithTheCells()
    {
        var (before, after) = Draft(Level1);
        // The order matters for the corner cell: the left column is added after the top row and so
        // fills that row too, making it one d and twelve g. The other way round it would start
        // with g.
        Assert.True(after.Resize(FieldEdge.Top, 1, 'g'));
        Assert.True(after.Resize(FieldEdge.Left, 1, 'd'));

        var written = LevelFileWriter.Write(Level1, "Level_1.toml", before, after);

        var level = LevelFile.Parse(written, "Level_1.toml", LevelLibrary.Bundled.Blocks, new List<string>());
        Assert.Equal((23, 13, 19), (level.Field.Rows, level.Field.Columns, level.FinishRow));
        Assert.Equal(new Vector2(4f, -2f), level.Start);
        // The first chest stands at x 3, y 21 in the file; one new column on the left and one new
        // row on top make that 4, 22.
        Assert.Equal(new Vector2(4f, 22f), new Vector2(level.Chests[0].Column, level.Chests[0].Row));
        Assert.Equal((7.5f, 11f), (level.Bot.MinX, level.Bot.MaxX));
        Assert.Contains("field = \"\"\"\ndgggggggggggg\ndgggggggggggg\ndssddsssssdss\n", written);
    }

    /// <summary>
    /// The cases are a list on one line, a list over several lines whose trailing comma and comment
    /// must survive, an empty list, and a name already listed, which must not be added twice.
    /// </summary>
    [Theory]
    [InlineData("fixed = [\"A\", \"B\"]\npool = [\"P\"]\n", "fixed = [\"A\", \"B\", \"New\"]\npool = [\"P\"]\n")]
    [InlineData("# levels\nfixed = [\n  \"A\",\n  \"B\", # the last\n]\npool = [\"P\"]\n", "# levels\nfixed = [\n  \"A\",\n  \"B\", # the last\n  \"New\",\n]\npool = [\"P\"]\n")]
    [InlineData("fixed = []\npool = [\"P\"]\n", "fixed = [\"New\"]\npool = [\"P\"]\n")]
    [InlineData("fixed = [\"New\"]\npool = [\"P\"]\n", "fixed = [\"New\"]\npool = [\"P\"]\n")]
    public void ANewLevel_GoesLastInTheFixedList_KeepingTheCatalogueAsItWas(string catalogue, string expected) =>
        Assert.Equal(expected, CatalogueFileWriter.AddFixed(catalogue, "catalogue.toml", "New"));

    [Fact]
    public void ASave_KeepsAByteOrderMark_AndIsAtomic()
    {
        using var folder = DigRace.Tests.Game.Levels.LevelLibraryTests.ShippedCopy();
        var path = folder.File("Level_1.toml");
        // Puts the three byte order mark bytes in front of the file before the session opens it,
        // so the save has a mark to keep.
        File.WriteAllBytes(path, [.. "\uFEFF"u8, .. File.ReadAllBytes(path)]);
        var session = LevelEditSession.Open(path, folder.Path);

        session.Change(d => d[1, 1] = 'g');
        Assert.StartsWith("Saved ", session.Save());

        var bytes = File.ReadAllBytes(path);
        Assert.Equal("\uFEFF"u8.ToArray(), bytes[..3]);
        Assert.Contains("\nsgddsssssdss\n", System.Text.Encoding.UTF8.GetString(bytes));
        // A temporary file with this name must not be left beside the level once Save has
        // returned.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void ASave_NeverWritesOverAFileChangedSinceItWasRead()
    {
        using var folder = DigRace.Tests.Game.Levels.LevelLibraryTests.ShippedCopy();
        var path = folder.File("Level_1.toml");
        var session = LevelEditSession.Open(path, folder.Path);
        session.Change(d => d[1, 1] = 'g');
        // Changes the file behind the open session. Save must then report the refusal in its
        // returned text rather than throw, and the appended note must still be on disk.
        File.AppendAllText(path, "# a note made in another editor\n");

        Assert.Equal("Not saved: " + session.ShownName + " was changed by something else since the editor read it; its changes would be lost", session.Save());
        Assert.EndsWith("# a note made in another editor\n", File.ReadAllText(path));
        Assert.Throws<LevelFileException>(() => LevelEditSession.Open(folder.File("Level_12.txt"), folder.Path));
    }

    [Fact]
    public void ChestsAddedRemovedAndMadeGolden_AreWrittenAsTables_AndTheOtherLinesStay()
    {
        var (before, after) = Draft(Level1);
        after.Chests.RemoveAt(0);
        // After the removal index 0 is the chest that was second, at x 8. Turning it golden makes
        // the writer add an offer line, though the draft sets no offer here.
        after.Chests[0] = after.Chests[0] with { Type = ChestDraft.Golden };
        after.Chests.Add(new ChestDraft("Purple", new Vector2(5f, 20f), 70, 95));

        var written = LevelFileWriter.Write(Level1, "Level_1.toml", before, after);

        var level = LevelFile.Parse(written, "Level_1.toml", LevelLibrary.Bundled.Blocks, new List<string>());
        Assert.Equal([(ChestKind.Golden, 8f, 60), (ChestKind.Purple, 5f, 70)], level.Chests.Select(c => (c.Kind, c.Column, c.MinCoins)));
        Assert.Equal(new PartOffer(LevelFileWriter.OfferedPart, 1), level.Chests[0].Offer);
        Assert.Contains("""
            [[chest]]
            type = "Golden"
            at = { x = 8.0, y = 21.0 }
            coins = [60, 90]
            offer = { part = "Turbine", count = 1 }

            [[chest]]
            type = "Purple"
            at = { x = 5.0, y = 20.0 }
            coins = [70, 95]

            [bot]
            """, written);
        // The removed chest takes five lines with it, its four and the blank one after; the added
        // chest brings five, and the golden chest's offer adds one.
        Assert.Equal(Level1.Split('\n').Length - 5 + 5 + 1, written.Split('\n').Length);
        // Made Wooden again, the Golden chest loses its offer: the file is as it was, less the first chest.
        var (again, back) = Draft(written);
        back.Chests[0] = back.Chests[0] with { Type = "Wooden" };
        back.Chests.RemoveAt(1);
        // The literal ends in two blank lines so that the text taken out includes the newline
        // after coins and the blank separator line.
        var expected = Level1.Replace("""
            [[chest]]
            type = "Wooden"
            at = { x = 3.0, y = 21.0 }
            coins = [60, 90]


            """, "");
        Assert.Equal(expected, LevelFileWriter.Write(written, "Level_1.toml", again, back));
    }

    [Fact]
    public void ARemovedChest_TakesTheCommentOverIt_AndLeavesTheOneOverTheNextTable()
    {
        // Both chests open with the same two lines, so the match runs on to x = 8.0 to put the
        // comment over the second one only.
        var text = Level1.Replace("[[chest]]\ntype = \"Wooden\"\nat = { x = 8.0", "# the second chest\n[[chest]]\ntype = \"Wooden\"\nat = { x = 8.0")
            .Replace("[bot]", "# the bot\n[bot]");
        var (before, after) = Draft(text);
        after.Chests.RemoveAt(1);

        var written = LevelFileWriter.Write(text, "Level_1.toml", before, after);

        Assert.DoesNotContain("second chest", written);
        // One blank line stays between the first chest's coins and the comment over the bot table.
        Assert.Contains("coins = [60, 90]\n\n# the bot\n[bot]\n", written);
        Assert.Single(LevelFile.Parse(written, "Level_1.toml", LevelLibrary.Bundled.Blocks, new List<string>()).Chests);
    }

    [Fact]
    public void ChestsWrittenAsAnInlineList_StayAsTheyAre_UntilAChestChanges()
    {
        var chests = Level1[Level1.IndexOf("[[chest]]", StringComparison.Ordinal)..Level1.IndexOf("[bot]", StringComparison.Ordinal)];
        // In TOML a key below a table header belongs to that table, so the list goes in above
        // [workshop] to stay at the top level.
        var text = Level1.Replace(chests, "").Replace("[workshop]", "chest = [{ type = \"Wooden\", at = { x = 3.0, y = 21.0 }, coins = [60, 90] }]\n\n[workshop]");
        var (before, after) = Draft(text);
        after[0, 0] = 's';

        Assert.Contains("chest = [{ type = \"Wooden\"", LevelFileWriter.Write(text, "Level_1.toml", before, after));
        // A cell edit leaves the inline list alone, but a changed chest inside it is refused with
        // an exception instead of being rewritten.
        after.Chests[0] = after.Chests[0] with { MinCoins = 61 };
        Assert.Throws<LevelFileException>(() => LevelFileWriter.Write(text, "Level_1.toml", before, after));
    }
}
