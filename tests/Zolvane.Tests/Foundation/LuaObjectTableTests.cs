/*
 * Checks that a handle from the object table reaches its object only while that entry is live, and
 * that stale or invented handles neither find nor free anything.
 */
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

public sealed class LuaObjectTableTests
{
    [Fact]
    public void AStaleHandleNamesNothingOnceItsSlotIsReused()
    {
        var table = new LuaObjectTable();
        object first = new(), second = new();
        long old = table.Add(first);
        table.Free(old);
        // Added straight after the free so that it can take over the freed slot; the handle must
        // differ even then.
        long reused = table.Add(second);

        Assert.NotEqual(old, reused);
        Assert.Null(table.Get(old));
        Assert.Same(second, table.Get(reused));

        // A late second finaliser of the old userdata must not free the new object.
        table.Free(old);
        Assert.Same(second, table.Get(reused));
        Assert.Equal(1, table.Count);
        Assert.True(table.TryGetHandle(second, out long h) && h == reused);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData(long.MaxValue)]
    [InlineData(1L << 32 | 1)]
    public void AHandleThatWasNeverGivenNamesNothing(long handle)
    {
        var table = new LuaObjectTable();
        table.Add(new object());
        Assert.Null(table.Get(handle));
        // Freeing an unknown handle must be a silent no-op, so the one real object is still
        // counted.
        table.Free(handle);
        Assert.Equal(1, table.Count);
    }
}
