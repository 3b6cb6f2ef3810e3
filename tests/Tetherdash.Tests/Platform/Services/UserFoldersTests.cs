/*
 * Checks which folders UserFolders picks for data and logs, from XDG variables, the home folder or
 * engine options. The variables and home are passed in as arguments, so most cases do not depend
 * on the machine's own settings.
 */
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Services;

public class UserFoldersTests
{
    /// <summary>
    /// A relative, empty or unset variable is ignored in favour of the home folder joined with the
    /// given suffix.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/data")]
    [InlineData("relative/data", "/home/ann/.local/share")]
    [InlineData("", "/home/ann/.local/share")]
    [InlineData(null, "/home/ann/.local/share")]
    public void Xdg_folders_are_used_only_when_absolute(string? variable, string expected) =>
        Assert.Equal(expected, UserFolders.XdgBase(variable, "/home/ann", ".local/share"));

    [Fact]
    public void On_linux_data_and_state_go_to_their_xdg_folders()
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/d", ["XDG_STATE_HOME"] = null };

        Assert.Equal("/d/tetherdash", UserFolders.DefaultDataDirectory(k => env.GetValueOrDefault(k), "/home/ann"));
        Assert.Equal("/home/ann/.local/state/tetherdash", UserFolders.DefaultStateDirectory(k => env.GetValueOrDefault(k), "/home/ann"));
    }

    [Fact]
    public void Options_override_the_user_folders()
    {
        var options = new EngineOptions { DataDirectory = "/tmp/td-data", LogDirectory = "/tmp/td-logs" };
        Assert.Equal(("/tmp/td-data", "/tmp/td-logs"), (UserFolders.DataDirectory(options), UserFolders.StateDirectory(options)));
    }

    [Fact]
    public void A_headless_engine_keeps_its_files_out_of_the_user_folders()
    {
        var engine = new HeadlessHost().Engine;
        var temp = Path.GetFullPath(Path.GetTempPath());

        Assert.StartsWith(temp, engine.Settings.FilePath);
        Assert.StartsWith(temp, engine.SaveFile.FilePath);
        Assert.StartsWith(temp, engine.Log.FilePath);
        // Two hosts must get different paths, or tests running side by side would read each
        // other's files.
        Assert.NotEqual(new HeadlessHost().Engine.Settings.FilePath, engine.Settings.FilePath);
    }
}
