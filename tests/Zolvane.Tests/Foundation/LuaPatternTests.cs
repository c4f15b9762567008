/*
 * Compares the runtime's pattern functions with those of an ordinary NLua state by running the
 * same chunk in both and requiring equal results. One test walks through a list of hand-picked
 * calls, the other generates subjects and patterns at random inside Lua. Errors are caught in the
 * chunk and turned into the word 'error', so both sides must fail on the same input but may word
 * it differently. The two states live as long as the test object and are disposed together.
 */
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

/// <summary>The budgeted pattern functions give what Lua's own give, errors included.</summary>
public sealed class LuaPatternTests : IDisposable
{
    /// <summary>
    /// Flattens the results into one string with a type tag on each value, so that a number and a
    /// string with the same digits differ. For string.find('hello', 'l+') it gives
    /// "number:3|number:4". The count n from table.pack keeps nils, at the end of the list too,
    /// which the # operator could drop.
    /// </summary>
    private const string Show = """
        local function show(...)
          local t = table.pack(...)
          for i = 1, t.n do t[i] = type(t[i]) .. ":" .. tostring(t[i]) end
          return table.concat(t, "|", 1, t.n)
        end
        """;

    // Time enough for the long random run even on a busy machine; the limits themselves are tested elsewhere.
    private readonly LuaRuntime m_Rt = new(new EngineLog(), limits: new LuaLimits { CallLimit = TimeSpan.FromSeconds(30) });
    /// <summary>
    /// The reference side: no limits and no replaced functions, just the stock string library.
    /// </summary>
    private readonly NLua.Lua m_Plain = new();

    /// <summary>
    /// Results come back as .NET strings, and one case returns accented letters, so the reference
    /// state has to convert text as UTF-8 for the comparison to mean anything.
    /// </summary>
    public LuaPatternTests() => m_Plain.State.Encoding = System.Text.Encoding.UTF8;

    [Theory]
    [InlineData("string.find('hello world', 'o w')")]
    [InlineData("string.find('hello', 'l+')")]
    [InlineData("string.find('hello', 'l', 4)")]
    [InlineData("string.find('abc', 'c', -1)")]
    [InlineData("string.find('abc', 'b', -1)")]
    [InlineData("string.find('abc', 'b', -10)")]
    [InlineData("string.find('abc', '', 10)")]
    [InlineData("string.find('abc', '', 4)")]
    [InlineData("string.find('a.b', '.', 1, true)")]
    [InlineData("string.find('a+b', '+', 1)")]
    [InlineData("string.find('THE (quick) fox', '%((%a+)%)')")]
    [InlineData("string.find('abc', '()b()')")]
    [InlineData("string.find('THE fox', '%f[%a]%a+', 2)")]
    [InlineData("string.find(12345, 34)")]
    [InlineData("('x y'):find('%s')")]
    [InlineData("string.match('key = value', '(%w+)%s*=%s*(%w+)')")]
    [InlineData("string.match('  trim me  ', '^%s*(.-)%s*$')")]
    [InlineData("string.match('[[x]] y', '%b[]')")]
    [InlineData("string.match('2024-01-02', '(%d+)-(%d+)-(%d+)')")]
    [InlineData("string.match('abc', '^(b)')")]
    [InlineData("string.match('abcabc', '(abc)%1')")]
    [InlineData("string.match('-12.5e3x', '^-?%d+%.?%d*[eE]?[-+]?%d*')")]
    [InlineData("string.match('\\u{e9}t\\u{e9}', '[\\128-\\255]+')")]
    [InlineData("string.match('a]b', '[]]')")]
    [InlineData("string.match('a-b', '[a%-]+')")]
    [InlineData("string.match('x9', '[^%d]')")]
    [InlineData("string.match('hello', '.-l')")]
    [InlineData("string.match('hello', 'l*$')")]
    [InlineData("string.match('a$b', 'a$b')")]
    [InlineData("string.match('PUNCT!?', '%p+')")]
    [InlineData("string.match('ab12', '%W*%w-(%d)')")]
    [InlineData("string.gsub('hello world', 'o', '0')")]
    [InlineData("string.gsub('abc', '%w', '%0%0')")]
    [InlineData("string.gsub('hello world', '(%w+)', '<%1>')")]
    [InlineData("string.gsub('abc', '', '-')")]
    [InlineData("string.gsub('abc', 'b*', '-')")]
    [InlineData("string.gsub('hello', 'l', 'L', 1)")]
    [InlineData("string.gsub('xxx', '^x', 'y')")]
    [InlineData("string.gsub('a,b,,c', ',', ';')")]
    [InlineData("string.gsub('abc', 'b', { b = 'X' })")]
    [InlineData("string.gsub('abc', '%w', { a = 1, b = false })")]
    [InlineData("string.gsub('abc', '%w', function(c) return c:upper() end)")]
    [InlineData("string.gsub('abc', '%w', function(c) if c == 'b' then return nil end return c .. c end)")]
    [InlineData("string.gsub('a b', '(%w)', '%%%1')")]
    [InlineData("string.gsub('abc', '()', '%1')")]
    [InlineData("string.gsub('hello', 'l+', 5)")]
    [InlineData("string.gsub('', 'x*', 'y')")]
    [InlineData("string.gsub('a\\0b', '%z', '0')")]
    [InlineData("string.gsub('a\\0b', '\\0', '0')")]
    [InlineData("(function() local r = {} for w in string.gmatch('one two  three', '%a+') do r[#r + 1] = w end return table.concat(r, ',') end)()")]
    [InlineData("(function() local r = {} for k, v in string.gmatch('a=1, b=2', '(%w+)=(%w+)') do r[#r + 1] = k .. v end return table.concat(r, ',') end)()")]
    [InlineData("(function() local r = {} for w in string.gmatch('abc', '') do r[#r + 1] = '[' .. w .. ']' end return table.concat(r) end)()")]
    [InlineData("(function() local r = {} for w in string.gmatch('^a^a', '^a') do r[#r + 1] = w end return #r end)()")]
    [InlineData("(function() local r = {} for w in string.gmatch('abcd', '%a', 3) do r[#r + 1] = w end return table.concat(r) end)()")]
    [InlineData("string.find('a', '[a')")]
    [InlineData("string.find('a', '%')")]
    [InlineData("string.match('a', '(a')")]
    [InlineData("string.match('a', 'a)')")]
    [InlineData("string.match('a', '%1')")]
    [InlineData("string.match('a', '%f')")]
    [InlineData("string.match('a', '%b')")]
    [InlineData("string.gsub('a', 'a', '%2')")]
    [InlineData("string.gsub('a', 'a', '%x')")]
    [InlineData("string.gsub('a', 'a', true)")]
    [InlineData("string.gsub('a', 'a', function() return {} end)")]
    [InlineData("string.find({}, 'a')")]
    [InlineData("string.find('a', 'a', 1.5)")]
    public void APatternFunctionAnswersAsLuaDoes(string expr)
    {
        // The expression runs inside pcall in a function of its own, so a malformed pattern gives
        // 'error' as a normal result instead of ending the chunk with an exception. Show goes
        // first because the chunk calls its local function.
        string chunk = Show + "\n" + $"local ok, r = pcall(function() return show({expr}) end) if ok then return r end return 'error'";
        var expected = m_Plain.DoString(chunk)[0];
        var got = m_Rt.DoString(chunk)[0];
        Assert.Equal(expected, got);
    }

    // Random subjects and patterns (malformed ones included) through every function, in both states.
    [Fact]
    public void RandomPatternsAnswerAsLuaDoes()
    {
        // Each round draws a pattern of 1 to 6 atoms, a subject of up to 12 letters and a start
        // between -3 and 5, which covers positions before the start and past the end. It adds four
        // entries: find, match, gsub, gmatch. Only the find entry also prints its inputs. The
        // draws are made in each state by itself, so both must produce the same random sequence
        // from one seed.
        const string Fuzz = """
            math.randomseed(SEED)
            local atoms = { "a", "b", ".", "%a", "%d", "%s", "%w", "[ab]", "[^a]", "[a-c]", "%%", "(", ")", "()", "%1", "%b()", "%f[%a]", "^", "$", "-", "*", "+", "?", "[", "]", "%" }
            local letters = { "a", "b", "c", "1", " ", "(", ")", "%" }
            local out = {}
            for n = 1, 2000 do
              local p, s = {}, {}
              for i = 1, math.random(1, 6) do p[#p + 1] = atoms[math.random(#atoms)] end
              for i = 1, math.random(0, 12) do s[#s + 1] = letters[math.random(#letters)] end
              p, s = table.concat(p), table.concat(s)
              local init = math.random(-3, 5)
              local function try(f, ...)
                local r = table.pack(pcall(f, ...))
                if not r[1] then return "error" end
                for i = 2, r.n do r[i] = tostring(r[i]) end
                return table.concat(r, ",", 2, r.n)
              end
              out[#out + 1] = try(string.find, s, p, init) .. " [" .. s .. "] [" .. p .. "] " .. init
              out[#out + 1] = try(string.match, s, p, init)
              out[#out + 1] = try(string.gsub, s, p, "<%0>")
              out[#out + 1] = try(function() local t = {} for a, b in string.gmatch(s, p) do t[#t + 1] = tostring(a) .. "/" .. tostring(b) end return table.concat(t, ";") end)
            end
            return table.concat(out, "\n")
            """;
        for (int seed = 1; seed <= 6; seed++)
        {
            // SEED is a global set ahead of the script, which reads it in its first line.
            string chunk = $"SEED = {seed}\n" + Fuzz;
            // No letter or atom contains a line break, so splitting gives exactly one element per
            // entry: 2000 rounds of 4, or 8000 per seed.
            var expected = ((string)m_Plain.DoString(chunk)[0]).Split('\n');
            var got = ((string)m_Rt.DoString(chunk)[0]!).Split('\n');
            // Checked first because the loop below indexes both arrays with the same i.
            Assert.Equal(expected.Length, got.Length);
            // On a mismatch, i - i % 4 steps back to the find entry of the same round, the one
            // that shows the inputs. For i = 6, a gsub result, that is entry 4.
            for (int i = 0; i < expected.Length; i++)
                Assert.True(expected[i] == got[i], $"seed {seed}, case {i} ({expected[i - i % 4]}): Lua says '{expected[i]}', ours '{got[i]}'");
        }
    }

    public void Dispose()
    {
        m_Rt.Dispose();
        m_Plain.Dispose();
    }
}
