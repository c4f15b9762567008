/*
 * Checks what scripts can and cannot reach from inside the sandbox: the standard libraries, the
 * host's own classes, the engine types and precompiled chunks. Most cases evaluate a small chunk
 * through the fixture and look at the value it returns, while the bytecode cases first compile a
 * real chunk in a bare Lua state and then offer it to the sandboxed one. Other tests confirm that
 * the allowed part still works, so closing too much fails here as well.
 */
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

public sealed class LuaSandboxTests : IDisposable
{
    private readonly LuaFixture m_F = new();

    // Each chunk returns true when the way out is closed: the name is nil, or using it fails inside Lua.
    [Theory]
    [InlineData("import", "return import == nil and CLRPackage == nil")]
    [InlineData("luanet", "return luanet == nil and package.loaded.luanet == nil")]
    [InlineData("luanet.import_type", "return not pcall(function() return luanet.import_type('System.IO.File') end)")]
    [InlineData("io", "return io == nil and package.loaded.io == nil")]
    [InlineData("io.open", "return not pcall(function() return io.open('/etc/hostname') end)")]
    [InlineData("require io", "return not pcall(require, 'io')")]
    [InlineData("os.execute", "return os.execute == nil and not pcall(function() return os.execute('true') end)")]
    [InlineData("os others", "return os.exit == nil and os.remove == nil and os.rename == nil and os.getenv == nil and os.tmpname == nil")]
    [InlineData("package.loadlib", "return package.loadlib == nil and not pcall(function() return package.loadlib('liblua54.so', 'luaopen_os') end)")]
    [InlineData("C modules", "return not pcall(require, 'socket.core') and package.cpath == '' and #package.searchers == 2")]
    [InlineData("debug", "return debug == nil and package.loaded.debug == nil and not pcall(require, 'debug')")]
    [InlineData("debug.getinfo", "return not pcall(function() return debug.getinfo(1) end)")]
    [InlineData("dofile/loadfile", "return dofile == nil and loadfile == nil")]
    [InlineData("string.dump", "return string.dump == nil and ('').dump == nil")]
    [InlineData("load(string.dump(f))", "return not pcall(function() return load(string.dump(function() end)) end)")]
    [InlineData("member GetType", "return MyGameObjectPool.Instance.GetType == nil and AppConst.luaBundleList.GetType == nil")]
    [InlineData("locked metatables", "return getmetatable(AppConst) == 'locked' and getmetatable(MyGameObjectPool.Instance) == 'locked'")]
    [InlineData("host-only settings", "return AppConst.DataPathOverride == nil and AppConst.UpdateUrl == nil and Debuger.logFilePath == nil and Debuger.isInputLogFile == nil")]
    [InlineData("no whole CLR", "return System == nil and TimeTool == nil and LuaManager == nil and Camera == nil and Texture2D == nil and EngineObject == nil and Component == nil")]
    [InlineData("no type objects", "return GameObject.GetType == nil and Transform.GetType == nil and GameObject.Instantiate == nil and GameObject.FindObjectOfType == nil")]
    public void EachWayOutIsClosed(string what, string chunk)
    {
        // Only the boolean true passes; nil or any other value counts as a failure, and the name
        // of the case becomes the message.
        Assert.True(m_F.Eval(chunk) is true, what);
    }

    [Fact]
    public void WhatStaysIsUsable()
    {
        Assert.Equal(true, m_F.Eval("return type(os.time()) == 'number' and type(os.clock()) == 'number' and type(os.date('%Y')) == 'string'"));
        Assert.Equal(7L, m_F.Eval("return load('return 3 + 4')()"));
        // The mode 'b' would make stock Lua reject source text. Here the text still loads and runs
        // with the given environment, so x is 5.
        Assert.Equal(5L, m_F.Eval("local env = { x = 5 } return load('return x', 'c', 'b', env)()"));
        // An explicit nil environment is a valid argument and must still give a function. It is
        // not called.
        Assert.Equal(true, m_F.Eval("return load('return y', 'c', 't', nil) ~= nil"));
        Assert.Equal("b", m_F.Eval("return string.sub('abc', 2, 2)"));
    }

    [Fact]
    public void ScriptsCannotPointTheHostAtOtherFiles()
    {
        // The four assignments do not stop the chunk. Each one is logged and dropped, which is why
        // four error lines are expected below and the C# values must be unchanged.
        m_F.Lua.DoString("AppConst.DataPathOverride = '/' AppConst.UpdateUrl = 'http://elsewhere/' Debuger.logFilePath = '/tmp/x' Debuger.isInputLogFile = true");
        Assert.Null(AppConst.DataPathOverride);
        Assert.Equal(AppConst.WebUrl, AppConst.UpdateUrl);
        Assert.Null(Debuger.logFilePath);
        Assert.False(Debuger.isInputLogFile);
        Assert.Equal(4, m_F.ErrorLines("has no member"));
    }

    [Theory]
    [InlineData("load(CODE)")]
    [InlineData("load(CODE, 'x', 'b')")]
    [InlineData("load(CODE, 'x', 'bt', {})")]
    [InlineData("load((function() local done return function() if not done then done = true return CODE end end end)())")]
    public void RealBytecodeIsRefused(string call)
    {
        // The chunk sets a global as well as returning a value, so that a run of it could be
        // noticed afterwards.
        var code = Bytecode("answer = 42 return 42");
        using (var plain = new KeraLua.Lua())
            Assert.Equal(KeraLua.LuaStatus.OK, plain.LoadBuffer(code, "control"));   // it is loadable bytecode

        // CODE is replaced by a string literal holding the bytes. The last case passes them
        // through a reader function that hands over the chunk once and then nil, so the check must
        // also cover chunks that arrive in pieces.
        var r = m_F.Lua.DoString("local f, e = " + call.Replace("CODE", LuaLiteral(code)) + " return f == nil, e");
        Assert.Equal(true, r[0]);
        // The message names mode 't' even when the script asked for 'b' or 'bt', so the caller's
        // mode does not widen what is accepted.
        Assert.Contains("mode is 't'", (string)r[1]!);
        // The global was never set, which shows that the chunk was not run.
        Assert.Null(m_F.Eval("return answer"));
    }

    [Fact]
    public void BytecodeFromCSharpIsRefusedToo()
    {
        // Begins with the signature, an escape character followed by "Lua", by which Lua
        // recognises a precompiled chunk. The rest is not a valid one, so the error must come from
        // the mode check and not from reading the body.
        var e = Assert.Throws<ScriptException>(() => m_F.Lua.DoString("\u001bLua\u0054\u0000garbage"));
        Assert.Contains("mode is 't'", e.Message);
    }

    /// <summary>
    /// Compiles the source in a bare state, without running it, and returns the dumped bytes. A
    /// syntax error in the source fails the assertion.
    /// </summary>
    private static byte[] Bytecode(string source)
    {
        using var plain = new KeraLua.Lua();
        Assert.Equal(KeraLua.LuaStatus.OK, plain.LoadString(source));
        var bytes = new List<byte>();
        // Lua calls the writer once per piece with a pointer to its own memory, so each piece is
        // copied before returning. The result 0 tells Lua to go on; anything else would stop the
        // dump.
        KeraLua.LuaWriter writer = (_, p, size, _) =>
        {
            var chunk = new byte[(int)size];
            System.Runtime.InteropServices.Marshal.Copy(p, chunk, 0, chunk.Length);
            bytes.AddRange(chunk);
            return 0;
        };
        plain.Dump(writer, IntPtr.Zero, false);
        // Native code holds only a function pointer, which the garbage collector does not see, so
        // the delegate must be kept reachable until Dump has returned.
        GC.KeepAlive(writer);
        return bytes.ToArray();
    }

    /// <summary>
    /// Writes each byte as a decimal escape, so 27 and 76 become "\27\76". Because all bytes are
    /// escaped, no plain digit can follow an escape and be read as part of it, and zeros or quotes
    /// need no special handling.
    /// </summary>
    private static string LuaLiteral(byte[] bytes) => "\"" + string.Concat(bytes.Select(b => "\\" + b)) + "\"";

    // Only the listed members of the engine types reach scripts, on instances and on the static tables.
    [Theory]
    [InlineData("GameObject.AddComponent", "return probe.AddComponent")]
    [InlineData("GameObject.GetComponent", "return probe.GetComponent")]
    [InlineData("GameObject.GetComponents", "return probe.GetComponentInChildren or probe.GetComponents or probe.Components")]
    [InlineData("GameObject.FindObjectsOfType", "return GameObject.FindObjectsOfType or GameObject.FindObjectOfType")]
    [InlineData("GameObject.DontDestroyOnLoad", "return GameObject.DontDestroyOnLoad")]
    [InlineData("GameObject.Instantiate", "return GameObject.Instantiate or probe.Instantiate")]
    [InlineData("GameObject.DestroyImmediate", "return GameObject.DestroyImmediate")]
    [InlineData("GameObject.FindWithTag", "return GameObject.FindWithTag or probe.tag or probe.layer or probe.scene")]
    [InlineData("GameObject.GetType", "return probe.GetType or probe.InstanceId or probe.rectTransform")]
    [InlineData("Transform.GetComponent", "return probe.transform.GetComponent or probe.transform.Children or probe.transform.root")]
    [InlineData("Transform.position", "return probe.transform.position or probe.transform.localScale or probe.transform.DetachChildren")]
    [InlineData("RectTransform.anchoredPosition", "return ui.transform.anchoredPosition or ui.transform.sizeDelta or ui.transform.GetWorldCorners")]
    public void AnEngineMemberOffTheListIsNil(string what, string chunk)
    {
        // Scripts get these two by name through GameObject.Find. The second is made with the UI
        // flag so that the RectTransform members are tried on a transform that has them.
        new Zolvane.Engine.GameObject("Probe");
        new Zolvane.Engine.GameObject("ProbeUi", true);
        m_F.Lua.DoString("probe = GameObject.Find('Probe') ui = GameObject.Find('ProbeUi')");
        // Makes sure the object was found; otherwise the cases below would be testing members of
        // nil.
        Assert.NotNull(m_F.Eval("return probe"));
        // The chunks join several names with 'or', so one member that is not nil or false is
        // enough to make the result non-null and fail the case.
        Assert.True(m_F.Eval(chunk) is null, what);
    }

    [Fact]
    public void TheListedEngineMembersWork()
    {
        var root = new Zolvane.Engine.GameObject("Root", true);
        var a = new Zolvane.Engine.GameObject("A", true);
        var b = new Zolvane.Engine.GameObject("B", true);
        // A is attached first and B second, but SetAsFirstSibling moves B ahead, so child 0 is B
        // and the count is 2. The values are left in globals for the assertions to read.
        m_F.Lua.DoString("""
            local root = GameObject.Find("Root")
            local a, b = GameObject.Find("A"), GameObject.Find("B")
            a.transform:SetParent(root.transform, false)
            b.transform.parent = root.transform
            b.transform:SetAsFirstSibling()
            first = root.transform:GetChild(0).gameObject.name
            count = root.transform.childCount
            same = root.transform:Find("A").gameObject == a
            a:SetActive(false)
            active = a.activeSelf
            b.name = "Renamed"
            GameObject.Destroy(a)
            """);
        Assert.Equal("B", m_F.Eval("return first"));
        Assert.Equal(2L, m_F.Eval("return count"));
        // The object reached through the transform must equal the one that Find returned, so
        // scripts can compare engine objects with ==.
        Assert.Equal(true, m_F.Eval("return same"));
        Assert.Equal(false, m_F.Eval("return active"));
        Assert.Equal("Renamed", b.name);
        Assert.Same(root.transform, b.transform.parent);
        // Destroy takes effect when the host steps, so A is checked only after this; B is then the
        // one child left.
        m_F.Host.Step();
        Assert.False(Zolvane.Engine.EngineObject.IsAlive(a));
        Assert.Equal(1, root.transform.childCount);
    }

    [Fact]
    public void AnObjectOfAnUnlistedTypeIsOpaque()
    {
        // Despite its name, go holds the Camera component. Its name property reads the name of the
        // object it sits on, which is how a write by the script would be noticed.
        var go = new Zolvane.Engine.GameObject("Secret").AddComponent<Zolvane.Engine.Camera>();
        var got = m_F.Runtime.CallMethod(null, "probe", go);
        Assert.Null(got);   // no such function: nothing happens
        // The write is wrapped in pcall so that the function goes on to its return whether or not
        // the assignment raises an error.
        m_F.Lua.DoString("function probe(o) local ok = pcall(function() o.name = 'x' end) return o.name, o.SetActive, tostring(o) end");
        var r = m_F.Runtime.CallMethod(null, "probe", go)!;
        Assert.Null(r[0]);
        Assert.Null(r[1]);
        // tostring is the one thing that still tells something about the object: its type.
        Assert.Contains("Camera", (string)r[2]!);
        Assert.Equal("Secret", go.name);
        Assert.Null(m_F.Eval("return Camera"));
    }

    public void Dispose() => m_F.Dispose();
}
