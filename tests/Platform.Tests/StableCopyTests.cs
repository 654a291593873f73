namespace Lanefall.Platform.Tests;

/// <summary>A walk over a stable copy sees the list as it stood, in order, however the walk changes the list.</summary>
public sealed class StableCopyTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(40)]
    public void A_walk_sees_the_list_as_it_stood_while_its_steps_change_it(int count)
    {
        var list = Enumerable.Range(0, count).Select(i => $"item{i}").ToList();
        var expected = list.ToList();
        var seen = new List<string>();
        using (var copy = new StableCopy<string>(list))
        {
            foreach (var item in copy)
            {
                seen.Add(item);
                // Each step removes what comes next and adds at the front: a live walk would skip or repeat.
                if (list.Count > 1) list.RemoveAt(1);
                list.Insert(0, "added");
            }
            Assert.Equal(count, copy.Count);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_given_back_copy_leaves_nothing_in_the_pool_and_a_second_dispose_does_nothing()
    {
        var list = new List<object> { new(), new(), new() };
        var copy = new StableCopy<object>(list);
        copy.Dispose();
        copy.Dispose();
        Assert.Equal(0, copy.Span.Length);
        // The next borrower of the same size gets an emptied array, holding none of the walk's objects.
        var again = System.Buffers.ArrayPool<object>.Shared.Rent(3);
        Assert.All(again, Assert.Null);
        System.Buffers.ArrayPool<object>.Shared.Return(again);
    }
}
