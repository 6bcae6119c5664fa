/*
 * Checks what a commit does to a file that already exists: how new, deleted and untouched entries
 * are merged, and that a failed commit changes nothing. Each test works in its own temporary
 * folder, prepares an old file with a first writer or raw bytes, then commits a second writer to
 * the same path. The results are read back through the reader or compared as raw bytes.
 */
using Shardkeep.Engine.Persistence;
using Shardkeep.Tests.Engine.Content;

namespace Shardkeep.Tests.Engine.Persistence;

public sealed class TaggedValueCommitTests
{
    [Fact]
    public void Commit_puts_written_tags_first_then_keeps_untouched_tags_in_order_and_drops_deleted_ones()
    {
        using var folder = new TempDirectory();
        var path = Path.Combine(folder.Path, "save.dat");
        var first = new TaggedValueWriter(path);
        first.Write("A", 1);
        first.Write("B", "two");
        first.Write("C", true);
        first.Write("D", 4.5f);
        first.Write("E", (byte)5);
        first.Commit();

        var second = new TaggedValueWriter(path);
        second.Write("C", false);
        second.Delete("B");
        second.Write("New", 7);
        second.Write("Gone", 8);
        second.Delete("Gone");
        second.Delete("E");
        // E was last in the old file. Deleting and rewriting it makes it a written tag, so it
        // moves ahead of the untouched A and D.
        second.Write("E", (byte)6);
        second.Commit();

        var reader = TaggedValueReader.Open(path);
        Assert.Equal(["C", "New", "E", "A", "D"], reader.Tags);
        Assert.False(reader.ReadBoolean("C"));
        Assert.Equal(6, reader.ReadByte("E"));
        Assert.Equal(1, reader.ReadInt32("A"));
        Assert.Equal(4.5f, reader.ReadSingle("D"));
    }

    [Fact]
    public void Entries_of_a_kind_this_build_does_not_know_are_carried_over_byte_for_byte()
    {
        using var folder = new TempDirectory();
        var path = Path.Combine(folder.Path, "save.dat");
        // The length 0B is 11: one header byte, four type code bytes, five value bytes and the end
        // marker. That length is enough to copy the entry without understanding its type.
        const string unknownEntry = "7E 01 55 0B 00 00 00 FF 78 56 34 12 01 02 03 04 05 7B";
        File.WriteAllBytes(path, Hex.Bytes(unknownEntry));

        var writer = new TaggedValueWriter(path);
        writer.Write("A", -2);
        writer.Commit();

        Assert.Equal("7E 01 41 0A 00 00 00 FF 56 08 A8 E2 FE FF FF FF 7B " + unknownEntry, Hex.Of(File.ReadAllBytes(path)));
    }

    [Fact]
    public void A_damaged_previous_file_is_reported_and_left_as_it_was()
    {
        using var folder = new TempDirectory();
        var path = Path.Combine(folder.Path, "save.dat");
        var damaged = Hex.Bytes("7E 01 41 0A 00 00 00 FF 56 08 A8 E2 FE FF");
        File.WriteAllBytes(path, damaged);

        var writer = new TaggedValueWriter(path);
        writer.Write("B", 1);
        // Only Commit is expected to throw, so the constructor and Write must get past a damaged
        // old file.
        var e = Assert.Throws<TaggedValueFormatException>(writer.Commit);

        Assert.StartsWith($"{path} at byte 3: ", e.Message);
        Assert.Contains("nothing was written", e.Message);
        Assert.Equal(damaged, File.ReadAllBytes(path));
        // The folder must hold just the old file, which also rules out a leftover temporary one.
        Assert.Equal([path], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_and_no_temporary_file()
    {
        using var folder = new TempDirectory();
        var path = Path.Combine(folder.Path, "save.dat");
        var old = new TaggedValueWriter(path);
        old.Write("Old", 1);
        old.Commit();
        var oldBytes = File.ReadAllBytes(path);

        // The entry for "First" alone takes 1 + 1 + 5 + 4 + 10 = 21 bytes, so a budget of 20 runs
        // out before even one entry is complete.
        var writer = new TaggedValueWriter(path, temporary => new FailingStream(File.Create(temporary), failAfterBytes: 20));
        writer.Write("First", 2);
        writer.Write("Second", 3);
        Assert.Throws<IOException>(writer.Commit);

        Assert.Equal(oldBytes, File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(folder.Path));
    }
}
