/*
 * Checks AppConst's paths and shipped settings, and above all IsDedicatedDataDirectory, which
 * decides whether a folder may be deleted. That check looks at the real file system and the
 * process's working directory, so the tests create actual folders, and one link, under a temporary
 * root.
 */
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

public sealed class AppConstTests : IDisposable
{
    private readonly EngineHost m_Host = new();
    private readonly TempFolder m_Dir = new();

    [Fact]
    public void TheDataDirectoryIsTheDedicatedFolderUnderThePersistentPath()
    {
        // DataPath follows the runtime's persistent path and already ends in "/", so a file name
        // can be appended to it directly.
        m_Host.Runtime.PersistentDataPath = m_Dir.Sub("user");
        Assert.Equal(m_Dir.Sub("user") + "/zolvane/", AppConst.DataPath);
        Assert.EndsWith("/", AppConst.AppContentPath);
    }

    [Fact]
    public void ConfigurationStartsAsShipped()
    {
        Assert.Equal(13, AppConst.luaBundleList.Count);
        Assert.Equal("lua", AppConst.luaBundleList[0]);
        Assert.Equal("lua_3rd_cjson", AppConst.luaBundleList[12]);
        // Compares the whole sequence, so moving a bundle within the list fails just as removing
        // one does.
        Assert.Equal(
            ["lua", "lua_math", "lua_system", "lua_system_reflection", "lua_orbaneengine", "lua_common", "lua_logic",
             "lua_view", "lua_controller", "lua_misc", "lua_msghandle", "lua_model", "lua_3rd_cjson"],
            AppConst.luaBundleList);
        Assert.Equal("zolvane", AppConst.AppName.ToLowerInvariant());
        Assert.EndsWith("/zolvane/hotfix/Android/StreamingAssets/", AppConst.WebUrl);
    }

    [Fact]
    public void OnlyTheDedicatedFolderMayBeDeleted()
    {
        Directory.CreateDirectory(m_Dir.Sub("zolvane"));
        // On a case-sensitive file system this is a second folder, elsewhere it may be the same
        // one; that is why the check on its spelling runs on Linux alone.
        Directory.CreateDirectory(m_Dir.Sub("Zolvane"));
        Directory.CreateDirectory(m_Dir.Sub("data"));
        Assert.True(AppConst.IsDedicatedDataDirectory(m_Dir.Sub("zolvane")));
        Assert.True(AppConst.IsDedicatedDataDirectory(m_Dir.Sub("zolvane") + "/"));
        // The folder need not exist yet: a missing one with the right name is accepted.
        Assert.True(AppConst.IsDedicatedDataDirectory(m_Dir.Sub("not-yet/zolvane")));
        Assert.False(AppConst.IsDedicatedDataDirectory(m_Dir.Sub("data")));
        Assert.False(AppConst.IsDedicatedDataDirectory(m_Dir.Path));
        Assert.False(AppConst.IsDedicatedDataDirectory("/"));
        Assert.False(AppConst.IsDedicatedDataDirectory(""));
        // Null and the empty string are answered with false, not an exception.
        Assert.False(AppConst.IsDedicatedDataDirectory(null));
        Assert.False(AppConst.IsDedicatedDataDirectory(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));
        if (OperatingSystem.IsLinux()) Assert.False(AppConst.IsDedicatedDataDirectory(m_Dir.Sub("Zolvane")));
    }

    [Fact]
    public void AFolderNamedLikeTheDataFolderThatHoldsTheAppOrALinkIsKept()
    {
        string cwd = Environment.CurrentDirectory;
        var outer = m_Dir.Sub("zolvane");
        Directory.CreateDirectory(Path.Combine(outer, "work"));
        try
        {
            // The working directory belongs to the whole process. It is put back in the finally
            // block, or later tests would run inside a folder that is about to be removed.
            Environment.CurrentDirectory = Path.Combine(outer, "work");
            Assert.False(AppConst.IsDedicatedDataDirectory(outer));
        }
        finally { Environment.CurrentDirectory = cwd; }

        var target = m_Dir.Sub("elsewhere");
        Directory.CreateDirectory(target);
        var link = m_Dir.Sub("links/zolvane");
        Directory.CreateDirectory(m_Dir.Sub("links"));
        // The link has the right name and leads to an existing folder, so being a link is what
        // must rule it out. On Windows, creating one may need extra rights.
        Directory.CreateSymbolicLink(link, target);
        Assert.False(AppConst.IsDedicatedDataDirectory(link));
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Dir.Dispose();
    }
}
