/*
 * Checks that the Unix data folder comes from XDG_DATA_HOME when that is an absolute path, and
 * from the home folder when it is null, empty or relative.
 */
using Solemate.Platform;

namespace Solemate.Tests.Platform;

public sealed class DataFoldersTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/me", "/data/xdg/solemate")]
    [InlineData(null, "/home/me", "/home/me/.local/share/solemate")]
    [InlineData("", "/home/me", "/home/me/.local/share/solemate")]
    [InlineData("relative/dir", "/home/me", "/home/me/.local/share/solemate")]
    public void UnixFolderFollowsXdgDataHome(string? xdgDataHome, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, DataFolders.ForUnix(xdgDataHome, home));
    }
}
