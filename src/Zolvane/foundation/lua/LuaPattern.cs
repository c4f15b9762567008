/*
 * Matches a byte pattern against unmanaged memory by recursive backtracking. A search calls Reset
 * once, then MatchAt for each start position, and reads Level and Capture before the next MatchAt
 * clears them. Match walks the pattern, looping over plain items and going through the expand and
 * capture helpers where it may have to back up; those helpers call Match for the rest of the
 * pattern, so an end position means that all of it matched, and -1 sends the caller to its next
 * choice. Bad patterns and exceeded limits surface as PatternError.
 */
using System.Runtime.InteropServices;

namespace Zolvane.Foundation;

/// <summary>
/// Lua 5.4's pattern matcher with a step budget. The library's own matcher runs where no instruction hook
/// reaches, so a backtracking pattern could hang the game; this one counts its steps and gives up past the
/// budget. The subject is read in place from the Lua string (valid while it is on the stack), never copied.
/// </summary>
internal sealed class LuaPattern
{
    private const int MaxCaptures = 32;
    /// <summary>
    /// Bounds nested Match calls, because .NET cannot catch a stack overflow. Nesting grows with
    /// the quantifiers and parentheses in the pattern, not with the length of the subject.
    /// </summary>
    private const int MaxDepth = 200;
    /// <summary>
    /// Both markers are negative, so they cannot collide with the length of a closed capture, which
    /// is zero or more.
    /// </summary>
    private const int CapUnfinished = -1;
    private const int CapPosition = -2;

    private readonly int[] m_CapInit = new int[MaxCaptures];
    private readonly int[] m_CapLen = new int[MaxCaptures];
    private IntPtr m_S;
    private int m_SLen;
    private byte[] m_P = [];
    private int m_PLen, m_Level, m_Depth;
    private long m_Steps, m_MaxSteps;

    internal sealed class PatternError(string message) : Exception(message);

    public int Level => m_Level;

    /// <summary>Starts a call over the subject <paramref name="s"/> (<paramref name="sLen"/> bytes) and the pattern.</summary>
    public void Reset(IntPtr s, int sLen, byte[] pattern, long maxSteps)
    {
        m_S = s;
        m_SLen = sLen;
        m_P = pattern;
        m_PLen = pattern.Length;
        // Only Reset clears the step count, so one budget covers every start position of a search.
        m_Steps = 0;
        m_MaxSteps = maxSteps;
        m_Level = 0;
        m_Depth = 0;
    }

    /// <summary>The end of a match of the pattern from <paramref name="pi"/> at subject position <paramref name="si"/>, or -1.</summary>
    public int MatchAt(int si, int pi)
    {
        m_Level = 0;
        m_Depth = 0;
        return Match(si, pi);
    }

    /// <summary>Capture <paramref name="i"/>: (start, length) of a text, or (position, <see cref="CapPosition"/>).</summary>
    public (int Start, int Length) Capture(int i)
    {
        int len = m_CapLen[i];
        if (len == CapUnfinished) throw new PatternError("unfinished capture");
        return (m_CapInit[i], len);
    }

    public static bool IsPosition(int length) => length == CapPosition;

    /// <summary>True when a capture was opened and never closed (the match itself still stands).</summary>
    public bool HasUnfinishedCapture()
    {
        for (int i = 0; i < m_Level; i++)
            if (m_CapLen[i] == CapUnfinished) return true;
        return false;
    }

    /// <summary>
    /// Does no bounds check: callers must keep i within 0 and m_SLen - 1.
    /// </summary>
    private byte S(int i) => Marshal.ReadByte(m_S, i);

    private void Step()
    {
        if (++m_Steps > m_MaxSteps)
            throw new PatternError($"pattern too costly: more than {m_MaxSteps} matching steps");
    }

    private int Match(int si, int pi)
    {
        if (++m_Depth > MaxDepth) throw new PatternError("pattern too complex");
        try
        {
            while (true)
            {
                Step();
                if (pi == m_PLen) return si;
                switch (m_P[pi])
                {
                    case (byte)'(':
                        // An empty pair records the position at once and needs no closing, so both
                        // bytes are skipped.
                        if (pi + 1 < m_PLen && m_P[pi + 1] == ')') return StartCapture(si, pi + 2, CapPosition);
                        return StartCapture(si, pi + 1, CapUnfinished);
                    case (byte)')':
                        return EndCapture(si, pi + 1);
                    // Anchors only as the last byte of the pattern; anywhere else '$' falls
                    // through to the default case and matches itself.
                    case (byte)'$' when pi + 1 == m_PLen:
                        return si == m_SLen ? si : -1;
                    case (byte)'%' when pi + 1 < m_PLen && m_P[pi + 1] == 'b':
                        si = MatchBalance(si, pi + 2);
                        if (si == -1) return -1;
                        pi += 4;
                        continue;
                    case (byte)'%' when pi + 1 < m_PLen && m_P[pi + 1] == 'f':
                    {
                        pi += 2;
                        if (pi >= m_PLen || m_P[pi] != '[') throw new PatternError("missing '[' after '%f' in pattern");
                        int ep = ClassEnd(pi);
                        // Beyond either edge the subject reads as byte 0. With %f[%a] on " ab",
                        // position 1 passes (space, then a) and position 2 fails (a, then b). The
                        // test consumes nothing, so si stays put.
                        byte prev = si == 0 ? (byte)0 : S(si - 1);
                        byte cur = si < m_SLen ? S(si) : (byte)0;
                        if (MatchBracketClass(prev, pi, ep - 1) || !MatchBracketClass(cur, pi, ep - 1)) return -1;
                        pi = ep;
                        continue;
                    }
                    case (byte)'%' when pi + 1 < m_PLen && m_P[pi + 1] >= '0' && m_P[pi + 1] <= '9':
                        si = MatchCapture(si, m_P[pi + 1]);
                        if (si == -1) return -1;
                        pi += 2;
                        continue;
                    default:
                    {
                        int ep = ClassEnd(pi);
                        bool m = si < m_SLen && SingleMatch(S(si), pi, ep);
                        byte epc = ep < m_PLen ? m_P[ep] : (byte)0;
                        if (!m)
                        {
                            // These three accept zero repeats, so the item is skipped even at the
                            // end of the subject; '+' and a plain item fail.
                            if (epc is (byte)'*' or (byte)'?' or (byte)'-') { pi = ep + 1; continue; }
                            return -1;
                        }
                        switch (epc)
                        {
                            case (byte)'?':
                                // Tries with the byte first, then without it: a?ab on "ab" fails
                                // after taking the a, then matches with the item skipped and ends
                                // at 2.
                                int r = Match(si + 1, ep + 1);
                                if (r != -1) return r;
                                pi = ep + 1;
                                continue;
                            // The first repeat has just been checked, so expansion starts one byte
                            // later and may add none.
                            case (byte)'+': return MaxExpand(si + 1, pi, ep);
                            case (byte)'*': return MaxExpand(si, pi, ep);
                            case (byte)'-': return MinExpand(si, pi, ep);
                            default:
                                si++;
                                pi = ep;
                                continue;
                        }
                    }
                }
            }
        }
        finally { m_Depth--; }
    }

    /// <summary>
    /// Gives the index just past one item, where its quantifier would stand: 5 for [%a_]*.
    /// </summary>
    private int ClassEnd(int pi)
    {
        byte c = m_P[pi++];
        if (c == '%')
        {
            if (pi >= m_PLen) throw new PatternError("malformed pattern (ends with '%')");
            return pi + 1;
        }
        if (c == '[')
        {
            if (pi < m_PLen && m_P[pi] == '^') pi++;
            // The body runs before ']' is looked for, so a bracket in first place is a member: []]
            // is a set holding only ']'. At the end of the pattern the condition loops once more,
            // to reach the throw.
            do
            {
                if (pi >= m_PLen) throw new PatternError("malformed pattern (missing ']')");
                if (m_P[pi++] == '%' && pi < m_PLen) pi++;
            } while (pi >= m_PLen || m_P[pi] != ']');
            return pi + 1;
        }
        return pi;
    }

    private bool SingleMatch(byte c, int pi, int ep) => m_P[pi] switch
    {
        (byte)'.' => true,
        (byte)'%' => MatchClass(c, m_P[pi + 1]),
        (byte)'[' => MatchBracketClass(c, pi, ep - 1),
        _ => m_P[pi] == c,
    };

    private static bool MatchClass(byte c, byte cl)
    {
        bool res;
        switch (cl | 0x20)
        {
            case 'a': res = IsAlpha(c); break;
            case 'c': res = c < 0x20 || c == 0x7F; break;
            case 'd': res = c is >= (byte)'0' and <= (byte)'9'; break;
            case 'g': res = c is > 0x20 and < 0x7F; break;
            case 'l': res = c is >= (byte)'a' and <= (byte)'z'; break;
            case 'p': res = c is > 0x20 and < 0x7F && !IsAlpha(c) && !(c is >= (byte)'0' and <= (byte)'9'); break;
            case 's': res = c == ' ' || (c >= 9 && c <= 13); break;
            case 'u': res = c is >= (byte)'A' and <= (byte)'Z'; break;
            case 'w': res = IsAlpha(c) || c is >= (byte)'0' and <= (byte)'9'; break;
            case 'z': res = c == 0; break;
            case 'x': res = c is >= (byte)'0' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f' or >= (byte)'A' and <= (byte)'F'; break;
            // Any other escaped byte stands for itself, so %. matches only a dot.
            default: return cl == c;
        }
        if (!IsAlpha(cl)) return cl == c;
        // An upper-case letter inverts its class: %D is true for x and false for 7.
        return cl is >= (byte)'A' and <= (byte)'Z' ? !res : res;
    }

    /// <summary>
    /// ASCII only, whatever the culture, so the bytes of a multi-byte UTF-8 character are not
    /// letters.
    /// </summary>
    private static bool IsAlpha(byte c) => c is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z';

    /// <summary>
    /// Expects pi on '[' and ec on the closing ']'. The first member that fits decides the result,
    /// which '^' inverts.
    /// </summary>
    private bool MatchBracketClass(byte c, int pi, int ec)
    {
        bool sig = true;
        if (m_P[pi + 1] == '^')
        {
            sig = false;
            pi++;
        }
        while (++pi < ec)
        {
            if (m_P[pi] == '%')
            {
                pi++;
                if (MatchClass(c, m_P[pi])) return sig;
            }
            else if (pi + 2 < ec && m_P[pi + 1] == '-')
            {
                // A range needs a byte after the dash and before ec. In [0-9] the ends are 0 and
                // 9; in [a-] the dash is an ordinary member.
                pi += 2;
                if (m_P[pi - 2] <= c && c <= m_P[pi]) return sig;
            }
            else if (m_P[pi] == c) return sig;
        }
        return !sig;
    }

    /// <summary>
    /// Takes the longest run, then gives back one byte at a time: a*ab on "aab" fails with two,
    /// succeeds with one and ends at 3.
    /// </summary>
    private int MaxExpand(int si, int pi, int ep)
    {
        int i = 0;
        while (si + i < m_SLen && SingleMatch(S(si + i), pi, ep))
        {
            // The scan runs outside Match's own counting, so each byte is charged here.
            Step();
            i++;
        }
        while (i >= 0)
        {
            int r = Match(si + i, ep + 1);
            if (r != -1) return r;
            i--;
        }
        return -1;
    }

    /// <summary>
    /// Tries the rest of the pattern first and takes another byte only when that fails: .-b on
    /// "aab" fails at 0 and 1, then ends at 3.
    /// </summary>
    private int MinExpand(int si, int pi, int ep)
    {
        while (true)
        {
            int r = Match(si, ep + 1);
            if (r != -1) return r;
            if (si < m_SLen && SingleMatch(S(si), pi, ep)) si++;
            else return -1;
        }
    }

    private int StartCapture(int si, int pi, int what)
    {
        if (m_Level >= MaxCaptures) throw new PatternError("too many captures");
        m_CapInit[m_Level] = si;
        m_CapLen[m_Level] = what;
        m_Level++;
        int r = Match(si, pi);
        // Dropping the level on failure lets the caller's next choice start with the captures it
        // had before.
        if (r == -1) m_Level--;
        return r;
    }

    private int EndCapture(int si, int pi)
    {
        int l = -1;
        // Searches from the newest, so ')' closes the innermost open capture: in ((a)b) the first
        // one closes the second capture.
        for (int i = m_Level - 1; i >= 0; i--)
            if (m_CapLen[i] == CapUnfinished) { l = i; break; }
        if (l < 0) throw new PatternError("invalid pattern capture");
        m_CapLen[l] = si - m_CapInit[l];
        int r = Match(si, pi);
        // Reopened on failure, so that another attempt can close it at a different place.
        if (r == -1) m_CapLen[l] = CapUnfinished;
        return r;
    }

    private int MatchBalance(int si, int pi)
    {
        if (pi + 1 >= m_PLen) throw new PatternError("malformed pattern (missing arguments to '%b')");
        if (si >= m_SLen || S(si) != m_P[pi]) return -1;
        byte b = m_P[pi], e = m_P[pi + 1];
        int cont = 1;
        while (++si < m_SLen)
        {
            Step();
            byte c = S(si);
            // The closer is tested before the opener, so equal delimiters end at their second
            // occurrence. For %b() on "(a(b))c" the count goes 1, 2, 1, 0 and the result is 6.
            if (c == e)
            {
                if (--cont == 0) return si + 1;
            }
            else if (c == b) cont++;
        }
        return -1;
    }

    private int MatchCapture(int si, byte digit)
    {
        int l = digit - '1';
        if (l < 0 || l >= m_Level || m_CapLen[l] == CapUnfinished) throw new PatternError($"invalid capture index %{l + 1}");
        int len = m_CapLen[l];
        // A position capture has no text to repeat, so it fails to match; the length check keeps
        // the reads below inside the subject.
        if (len == CapPosition || m_SLen - si < len) return -1;
        int start = m_CapInit[l];
        for (int i = 0; i < len; i++)
        {
            Step();
            if (S(start + i) != S(si + i)) return -1;
        }
        return si + len;
    }
}
