/*
 * Checks the registries that keep child entities by config id, and the one that follows which of
 * them are unlocked. Chain sets up an Owner with the dictionary component, the unlock registry
 * beneath it and Link children numbered from 1; the tests then walk, remove, unlock, and save and
 * load them. The nested entity types and their systems are the smallest producers that the
 * registries can work with. The last two tests cover the registry that is left out of a save and
 * the exact bytes of the saved parts.
 */
namespace Quorvane.Tests.model.blocks;

[Collection("GameStatics")]
public class RegistryTests : IDisposable
{
    /// <summary>An owner of chained children, saved so that a load can be shown.</summary>
    [SaveType(64001, "componentsDB", "childrenDB", "Id")]
    public class Owner : Entity, IAwake, IDeserialize, ISerializeToEntity { }

    /// <summary>
    /// After a load the unlock registry is added under the dictionary component, the same place
    /// where Chain puts it and where the load test looks for it.
    /// </summary>
    public class OwnerDeserialize : DeserializeSystem<Owner>
    {
        protected override void Deserialize(Owner self) => self.GetComponent<ConfigIdChildDictComponent>().AddComponent<ConfigIdUnlockChildDictComponent>();
    }

    /// <summary>A chained child whose awake adds its own config id and unlock part, as producers do.</summary>
    [SaveType(64002, "componentsDB", "childrenDB", "Id")]
    public class Link : Entity, IAwake<int>, ISerializeToEntity { }

    /// <summary>
    /// Neighbours are simply id - 1 and id + 1. Link 1 therefore points back to 0 and the last link
    /// to an id without a child, which is how the ends of the chain come to give null.
    /// </summary>
    public class LinkAwake : AwakeSystem<Link, int>
    {
        protected override void Awake(Link self, int id)
        {
            var c = self.AddComponent<ConfigIdComponent, int>(id);
            c.SetPreConfigId(id - 1);
            c.SetNextConfigId(id + 1);
            self.AddComponent<WrapUnlockComponent>();
        }
    }

    /// <summary>A child type without any awake of its own.</summary>
    public class Plain : Entity, IAwake<int> { }

    private readonly ModelGame g = new(typeof(RegistryTests));

    public void Dispose() => g.Dispose();

    /// <summary>
    /// Builds a chain of count links with ids 1 to count. The unlock registry is added before the
    /// links; a count of 0 leaves a first id of 1 that has no child.
    /// </summary>
    private (Owner owner, ConfigIdChildDictComponent dict, ConfigIdUnlockChildDictComponent unlocked) Chain(int count)
    {
        var owner = g.Scene.AddChild<Owner>();
        var dict = owner.AddComponent<ConfigIdChildDictComponent>();
        dict.SetFirstConfigId(1);
        var unlocked = dict.AddComponent<ConfigIdUnlockChildDictComponent>();
        for (int id = 1; id <= count; id++) dict.AddToDict<Link>(owner, id);
        return (owner, dict, unlocked);
    }

    [Fact]
    public void An_empty_registry_has_no_first_and_counts_as_all_unlocked()
    {
        var (_, dict, unlocked) = Chain(0);
        Assert.Null(dict.GetFirst());
        Assert.Equal(0, dict.GetValueCount());
        // With no children none is locked, so the answer is true.
        Assert.True(unlocked.IsAllUnlock());
        Assert.Null(unlocked.GetLastUnlockChild());
        Assert.Null(unlocked.GetNextUnlockChild());
    }

    [Fact]
    public void Children_are_walked_along_their_chain_and_the_current_one_moves()
    {
        var (owner, dict, unlocked) = Chain(3);
        // LinkAwake has already added an id part, so AddToDict must use that one.
        Assert.Single(dict.Get(2).Components.Values.OfType<ConfigIdComponent>()); // no second id part
        Assert.Same(dict.Get(1), dict.GetFirst());
        Assert.Null(dict.GetPre(1));
        // The first link has nothing before it, which counts as unlocked; link 2 is held back by
        // link 1.
        Assert.True(unlocked.IsPreUnlock(1));
        Assert.False(unlocked.IsPreUnlock(2));
        Assert.Same(dict.Get(3), dict.GetNext(2));
        Assert.Null(dict.GetNext(3));
        Assert.Null(dict.GetNext(42));
        Assert.Null(unlocked.GetNextUnlockChild()); // nothing unlocked: id 0 has no child

        // The current child moves from 2 to 3, and past the end of the chain it becomes null
        // instead of staying on 3.
        dict.SetCurrent(dict.Get(2));
        Assert.Same(dict.Get(1), dict.GetCurrentPre());
        dict.SetNextAsCurrent();
        Assert.Same(dict.Get(3), dict.GetCurrent());
        dict.SetNextAsCurrent();
        Assert.Null(dict.GetCurrent());

        // Removing an unknown id changes nothing. Removing a known one also disposes the child and
        // takes it from its owner.
        dict.Remove(42);
        Assert.Equal(3, dict.GetValueCount());
        var second = dict.Get(2);
        dict.Remove(2);
        Assert.True(second.IsDisposed);
        Assert.Null(owner.GetChild<Link>(second.Id));

        dict.SetFirstConfigId(2); // a first id that is not registered
        Assert.Null(dict.GetFirst());
        // Id 3 is still registered, and a duplicate is refused with an exception, not replaced.
        Assert.Throws<ArgumentException>(() => dict.AddToDict<Link>(owner, 3));
    }

    [Fact]
    public void A_child_without_its_own_id_part_gets_one()
    {
        var owner = g.Scene.AddChild<Owner>();
        var dict = owner.AddComponent<ConfigIdChildDictComponent>();
        // Plain has no awake system to add an id part, so AddToDict supplies one with the id it
        // was given.
        var plain = dict.AddToDict<Plain>(owner, 7);
        Assert.Equal(7, plain.GetComponent<ConfigIdComponent>().configId);
        Assert.Same(plain, dict.Get(7));
        dict.AddToDict(g.Scene.AddChild<Plain>()); // no id part: ignored
        Assert.Equal(1, dict.GetValueCount());
    }

    [Fact]
    public void Unlocking_enters_a_child_once_and_a_load_rebuilds_both_registries_in_order()
    {
        var (owner, dict, unlocked) = Chain(4);
        Assert.True(dict.Get(1).GetComponent<WrapUnlockComponent>().Unlock(owner));
        // Link 2 is skipped on purpose. The next child follows from the latest unlocked id, 3, and
        // so is 4, not the gap at 2.
        Assert.True(dict.Get(3).GetComponent<WrapUnlockComponent>().Unlock(owner));
        // A repeated unlock returns false and must not enter the child in the list a second time.
        Assert.False(dict.Get(3).GetComponent<WrapUnlockComponent>().Unlock(owner));
        Assert.Equal(new[] { dict.Get(1), dict.Get(3) }, unlocked.list);
        Assert.Same(dict.Get(4), unlocked.GetNextUnlockChild());
        Assert.Same(dict.Get(3), unlocked.GetLastUnlockChild());
        Assert.False(unlocked.IsAllUnlock());

        var loaded = ModelGame.RoundTrip(owner);
        g.Scene.AddChild(new Owner { Id = 1 }); // a neighbour, to show the load keeps to its owner
        g.Scene.AddComponent(loaded);
        var dict2 = loaded.GetComponent<ConfigIdChildDictComponent>();
        var unlocked2 = dict2.GetComponent<ConfigIdUnlockChildDictComponent>();
        Assert.Equal(1, dict2.firstConfigId);
        Assert.Equal(4, dict2.GetValueCount());
        Assert.Null(dict2.GetCurrent());
        // The saved unlock flags on the children are enough to give back the list 1, 3 and the
        // latest id 3.
        Assert.Equal(new[] { 1, 3 }, unlocked2.list.Select(e => e.GetComponent<ConfigIdComponent>().configId));
        Assert.Equal(3, unlocked2.latestUnlockConfigId);
        Assert.Equal(4, unlocked2.GetNextUnlockChild().GetComponent<ConfigIdComponent>().configId);
        // The neighbour ids come through the save as well: link 3 still has 2 before it and 4
        // after it.
        Assert.Equal((2, 4), (dict2.Get(3).GetComponent<ConfigIdComponent>().preConfigId, dict2.Get(3).GetComponent<ConfigIdComponent>().nextConfigId));
    }

    [Fact]
    public void The_unsaved_registry_creates_children_under_the_owner_and_is_not_written()
    {
        var owner = g.Scene.AddChild<Owner>();
        var wrapper = ConfigIdChildDictNotSerializeComponentFactory.NewComponent(owner);
        var child = wrapper.AddToDict<Link>(owner, 5);
        // The child belongs to the owner, not to the wrapper, though it was created through the
        // wrapper.
        Assert.Same(owner, child.Parent);
        Assert.True(wrapper.ContainsKey(5));
        Assert.Same(child, wrapper.Get(5));
        Assert.Equal(1, wrapper.GetValueCount());
        // The set of saved components may be null, hence the empty set in its place; the wrapper
        // must not be in it.
        Assert.DoesNotContain(wrapper, owner.componentsDB ?? new HashSet<Entity>());
        wrapper.Remove(5);
        Assert.False(wrapper.ContainsKey(5));
        Assert.True(child.IsDisposed);
    }

    [Fact]
    public void The_id_parts_are_saved_with_their_tags_and_member_order()
    {
        var id = new ConfigIdComponent { Id = 3, configId = 1001, preConfigId = 7, nextConfigId = 9 };
        // Numbers are written low byte first: 1001 is 0x3E9 and gives E9030000. The config id
        // stands before the eight-byte Id, and the neighbour ids follow it, so moving a member
        // breaks this string.
        Assert.Equal("FAF203" + "06" + "FFFFFFFF" + "E9030000" + "FFFFFFFF" + "0300000000000000" + "07000000" + "09000000",
            Convert.ToHexString(SaveCodec.Serialize<Entity>(id)));
        var dict = new ConfigIdChildDictComponent { Id = 3, firstConfigId = 2 };
        Assert.Equal("FAEC03" + "04" + "FFFFFFFF" + "02000000" + "FFFFFFFF" + "0300000000000000",
            Convert.ToHexString(SaveCodec.Serialize<Entity>(dict)));
    }
}
