/*
 * Checks the file helpers against real files in a temporary folder that is removed after each
 * test: MD5 hashing, atomic replacement and a read that tolerates a missing file.
 */
using System.Text;

namespace Zolvane.Engine.Tests.Platform;

public sealed class FileUtilTests : IDisposable
{
    private readonly TempFolder m_Dir = new();

    public void Dispose() => m_Dir.Dispose();

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void Md5IsLowerCaseHexOfBytesAndFiles(string text, string md5)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        string path = m_Dir.File("f.bin");
        File.WriteAllBytes(path, bytes);

        // The same bytes are hashed from memory and from disk, so both routes must agree on the
        // digest and on lower case letters.
        Assert.Equal(md5, FileUtil.Md5Hex(bytes));
        Assert.Equal(md5, FileUtil.Md5HexOfFile(path));
    }

    [Fact]
    public void AtomicWriteReplacesTheFileCreatesFoldersAndLeavesNoTemporaryFile()
    {
        string path = Path.Combine(m_Dir.Path, "new", "files.txt");
        FileUtil.WriteAllBytesAtomic(path, [1, 2, 3]);
        // The second content is shorter, so a write over the old bytes without truncation would
        // leave a stray 3.
        FileUtil.WriteAllBytesAtomic(path, [4, 5]);

        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Equal(["files.txt"], Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void AFailedAtomicWriteThrowsAndLeavesNoTemporaryFile()
    {
        string target = m_Dir.File("taken");
        Directory.CreateDirectory(target); // a folder stands where the file should go

        // The final step cannot replace a folder with a file. The error must reach the caller, and
        // the listing below shows that cleanup still happened.
        Assert.ThrowsAny<IOException>(() => FileUtil.WriteAllBytesAtomic(target, [1]));
        Assert.Equal(["taken"], m_Dir.Names());
    }

    [Fact]
    public void ReadAllBytesOrNullReturnsNullAndLogsForAMissingFile()
    {
        var log = new EngineLog();
        string path = m_Dir.File("absent.bytes");

        Assert.Null(FileUtil.ReadAllBytesOrNull(path, log));
        // The warning has to contain the path, so the log tells which file was absent.
        Assert.True(log.Contains(path, LogLevel.Warning));

        File.WriteAllBytes(path, [9]);
        Assert.Equal([9], FileUtil.ReadAllBytesOrNull(path, log));
    }
}
