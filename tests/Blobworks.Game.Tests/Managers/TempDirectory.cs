/*
 * Creates a uniquely named directory in the system's temporary folder and deletes it with its
 * contents on Dispose, where an IOException is swallowed so that failed cleanup does not fail the
 * test.
 */
namespace Blobworks.Game.Tests.Managers
{
    /// <summary>A fresh directory per test, removed afterwards.</summary>
    public sealed class TempDirectory : IDisposable
    {
        public TempDirectory()
        {
            Path = Directory.CreateTempSubdirectory("blobworks-save-").FullName;
        }

        public string Path { get; }

        public string File(string name) => System.IO.Path.Combine(Path, name);

        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
