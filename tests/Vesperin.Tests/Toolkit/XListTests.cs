/*
 * Checks XList, an unordered list whose members record the ids of the lists that hold them. The
 * tests compare the list's slots with each member's Owners after adding, removing and clearing,
 * since the two must stay in step. Growth of the backing array and copying out are covered as
 * well.
 */
using Stagehand.Core;
using Vesperin.Toolkit;

namespace Vesperin.Tests.Toolkit;

public class XListTests
{
    private sealed class Member(string name) : IListable
    {
        /// <summary>
        /// Starts empty and is filled and emptied by the lists; the tests read it to see which list
        /// ids a member carries.
        /// </summary>
        public List<int> Owners { get; } = [];

        // No list looks at the scene object.
        public GameObject gameObject => null!;

        public override string ToString() => name;
    }

    private static (Member A, Member B, Member C) Three() => (new Member("a"), new Member("b"), new Member("c"));

    [Fact]
    public void A_member_of_two_lists_carries_both_identifiers_and_stays_in_one_when_it_leaves_the_other()
    {
        var first = new XList<Member>(4);
        var second = new XList<Member>(4);
        var a = new Member("a");

        first.Add(a);
        second.Add(a);
        Assert.Equal([first.Id, second.Id], a.Owners);
        // Expects lists created back to back to get consecutive ids.
        Assert.Equal(first.Id + 1, second.Id);

        first.Remove(a);
        Assert.False(first.Contains(a));
        Assert.True(second.Contains(a));
        Assert.Equal([second.Id], a.Owners);
    }

    [Fact]
    public void Adding_twice_stores_once_and_nothing_is_stored_for_no_item()
    {
        var list = new XList<Member>(4);
        var a = new Member("a");

        list.Add(a);
        list.Add(a);
        list.Add(null);
        list.AddNoCheck(null);

        Assert.Single(list);
        // The second add must not record the id again either, or one removal would leave a stale
        // owner behind.
        Assert.Single(a.Owners);
    }

    [Fact]
    public void Removing_the_first_of_three_moves_the_last_into_its_slot()
    {
        var (a, b, c) = Three();
        var list = new XList<Member>([a, b, c]);

        list.Remove(a);

        // The last member fills the gap and nothing else shifts, so [a, b, c] becomes [c, b];
        // callers cannot count on insertion order after a removal.
        Assert.Equal([c, b], list);
        Assert.Same(c, list[0]);
        Assert.Empty(a.Owners);
    }

    [Fact]
    public void Removing_a_non_member_changes_nothing()
    {
        var (a, b, c) = Three();
        var list = new XList<Member>([a, b]);

        list.Remove(c);
        list.Remove(null);

        Assert.Equal([a, b], list);
    }

    [Fact]
    public void The_thousand_and_first_member_doubles_the_backing_array()
    {
        var list = new XList<Member>();
        // Fills the list exactly to its default capacity of 1000, so that the next add is the one
        // that has to grow it.
        for (int i = 0; i < XList<Member>.DEFAULT_CAPACITY; i++)
        {
            list.AddNoCheck(new Member("m" + i));
        }
        Assert.Equal(1000, list.Capacity);

        list.Add(new Member("one more"));

        Assert.Equal(2000, list.Capacity);
        Assert.Equal(1001, list.Count);
        // The last member from before the growth must still be in its slot after the array is
        // replaced.
        Assert.Equal("m999", list[999].ToString());
    }

    [Fact]
    public void Clearing_releases_every_member_and_copying_writes_slot_order()
    {
        var (a, b, c) = Three();
        var list = new XList<Member>([a, b, c]);
        // One slot longer than the list, so copying from index 1 must leave slot 0 null.
        var copy = new object?[4];
        ((System.Collections.ICollection)list).CopyTo(copy, 1);
        Assert.Equal([null, a, b, c], copy);
        Assert.Same(list, ((System.Collections.ICollection)list).SyncRoot);

        list.Clear();

        Assert.Empty(list);
        Assert.All([a, b, c], m => Assert.Empty(m.Owners));
    }
}
