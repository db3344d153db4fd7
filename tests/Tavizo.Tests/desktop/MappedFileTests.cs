/*
 * Writes a temporary file, maps it and compares length and bytes, for an empty, a one-byte and a
 * longer file, then checks that it can be deleted once the mapping is disposed.
 */
using Tavizo.Desktop.Text;

namespace Tavizo.Tests.Desktop;

public class MappedFileTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(70_000)]   // past a page
    public void AMappedFileReadsAsItsBytes(int length)
    {
        var path = Path.GetTempFileName();
        try
        {
            // The cast wraps: index 37 gives 259, stored as 3.
            var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
            File.WriteAllBytes(path, bytes);
            using (var file = new MappedFile(path))
            {
                Assert.Equal(length, file.Length);
                Assert.Equal(bytes, file.Bytes.ToArray());
            }
            // Let go, the file is the file system's again.
            File.Delete(path);
            Assert.False(File.Exists(path));
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }
}
