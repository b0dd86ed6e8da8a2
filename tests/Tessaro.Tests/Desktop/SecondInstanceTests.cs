/*
 * Keeps a data folder open through one preference store while the app is run in-process on that
 * folder, then reopens it to check the stored value.
 */
using Tessaro.Desktop;
using Tessaro.Engine.Storage;

namespace Tessaro.Tests.Desktop;

public sealed class SecondInstanceTests
{
    [Fact]
    public void ASecondAppOnTheSameDataFolderRefusesToStart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tessaro-second-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = PreferenceFile.Open(dir))
            {
                first.SetInt("Coin", 77);
                var stderr = new StringWriter();
                // The first store must still be open here, as the refusal depends on it.
                Assert.Equal(1, DesktopApp.Run(new[] { "--data-dir", dir }, TextWriter.Null, stderr, _ => null));
                Assert.Contains("already running", stderr.ToString());
            }
            // The first store is disposed by now, so 77 has to come from the folder.
            using var after = PreferenceFile.Open(dir);
            Assert.Equal(77, after.GetInt("Coin"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
