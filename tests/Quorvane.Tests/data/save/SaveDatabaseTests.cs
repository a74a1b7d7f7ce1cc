/*
 * Covers the cache of entities that goes into a save, and the slots that create and load saves.
 * DBComponent sorts entities into one DBCollection per class, keyed by Id, and SaveComponent keeps
 * Save objects by index and attaches a loaded save's entities to the scene. The tests use SaveGame
 * for a scene, either through Enter or by adding a SaveComponent by hand, and some turn the
 * current save into bytes to read it back.
 */
namespace Quorvane.Tests.data.save;

/// <summary>
/// DBComponent.Instance and the design tables are static, so these classes share one collection,
/// whose tests xUnit does not run at the same time.
/// </summary>
[Collection("GameStatics")]
public class SaveDatabaseTests
{
    /// <summary>A game-side entity class without a union tag.</summary>
    public class NotSaved : Entity { }

    [Fact]
    public void Caching_makes_one_collection_per_class_and_keeps_the_first_entry_per_id()
    {
        using var g = new SaveGame();
        g.Enter();
        var db = DBComponent.Instance;
        Assert.Same(g.Scene.GetComponent<DBComponent>(), db);
        Assert.Null(db.Query<RoleComponent>(1));
        // Asked after the Query above, so this also shows that looking up an id does not create a
        // collection.
        Assert.Null(db.GetCollection<RoleComponent>());

        var first = new RoleComponent { Id = 1, lastLoginTime = 10 };
        db.Save(first);
        db.Save(first);
        // The null is skipped and the second entity with Id 1 is ignored, so the entry keeps
        // lastLoginTime 10; Id 2 is added to the same collection.
        db.Save(new List<Entity> { null, new RoleComponent { Id = 1, lastLoginTime = 20 }, new RoleComponent { Id = 2 } });

        var collection = Assert.Single(db.Children.Values.OfType<DBCollection>());
        Assert.Equal(typeof(RoleComponent).FullName, collection.typeName);
        Assert.Same(collection, db.GetCollection<RoleComponent>());
        Assert.Same(first, db.Query<RoleComponent>(1));
        Assert.NotNull(db.Query(2, typeof(RoleComponent).FullName));
        Assert.Null(db.Query(3, typeof(RoleComponent).FullName));
        Assert.Null(collection.TryGet<DBCollection>(1)); // wrong class
        Assert.Null(first.Parent); // the cache only refers to it
    }

    [Fact]
    public void Null_entities_and_classes_without_a_tag_are_refused_with_a_logged_error_and_saving_goes_on()
    {
        using var g = new SaveGame();
        g.Enter();
        var db = DBComponent.Instance;
        db.Save((Entity)null);
        db.Save((List<Entity>)null);
        Assert.Equal(2, g.Game.Log.ErrorTexts.Count(t => t == "save entity is null"));

        db.Save(new NotSaved { Id = 5 });
        db.Save(new List<Entity> { new NotSaved { Id = 6 } });
        // Two errors, one from each overload of Save, and the check below shows that no empty
        // collection is left behind for the refused class.
        Assert.Equal(2, g.Game.Log.ErrorTexts.Count(t => t.Contains(typeof(NotSaved).FullName) && t.Contains("refuses")));
        Assert.Empty(db.Children);

        g.IO.SaveImmediate(); // still writes
        Assert.Equal(2, g.Store.Writes);
    }

    [Fact]
    public void A_collection_image_without_its_map_still_takes_new_entries()
    {
        // Four members: a missing one, the type name "x" led by ~1 = FEFFFFFF and its length 1,
        // another missing one, and Id 3 in eight bytes. TryAdd must then work although the image
        // gave it no map to add to.
        var collection = SerializeHelper.Deserialize<DBCollection>(Convert.FromHexString("04" + "FFFFFFFF" + "FEFFFFFF" + "01000000" + "78" + "FFFFFFFF" + "0300000000000000"));
        Assert.Equal("x", collection.typeName);
        Assert.Equal(3, collection.Id);
        collection.TryAdd(new RoleComponent { Id = 4 });
        Assert.NotNull(collection.TryGet(4));
    }
}

[Collection("GameStatics")]
public class SaveComponentTests
{
    [Fact]
    public void A_created_save_is_the_current_one_of_slot_1()
    {
        using var g = new SaveGame();
        var slots = g.Scene.AddComponent<SaveComponent>();
        // A fresh component already points at slot 1, so creating a save with index 1 makes it
        // current without any selection; index 2 stays empty.
        Assert.Equal(1, slots.currentIndex);
        Assert.Null(slots.GetCurrent());
        var save = slots.CreateSave(1);
        Assert.Same(save, slots.GetCurrent());
        Assert.Equal(1, save.Index);
        Assert.Null(slots.Get(2));
        // An index in use is refused rather than replaced, which would drop the save held there.
        Assert.ThrowsAny<ArgumentException>(() => slots.CreateSave(1));

        slots.Dispose();
        Assert.True(save.IsDisposed);
        Assert.Empty(slots.saveFiles);
    }

    [Fact]
    public void A_save_naming_two_components_of_one_class_attaches_none_of_them()
    {
        using var g = new SaveGame();
        var slots = g.Scene.AddComponent<SaveComponent>();
        var save = new Save { index = 1, Id = 42 };
        var db = new DBComponent();
        // The database goes first and would attach without trouble by itself, so its absence from
        // the scene below shows that a clash later in the list leaves nothing half loaded.
        save.entities.Add(db);
        save.entities.Add(new RoleComponent());
        save.entities.Add(new RoleComponent());

        var e = Assert.ThrowsAny<Exception>(() => slots.Load(save));
        Assert.Equal("entity already has component: " + typeof(RoleComponent).FullName, e.Message);
        Assert.Null(g.Scene.GetComponent<DBComponent>());
        Assert.Null(g.Scene.GetComponent<RoleComponent>());
        Assert.Null(slots.GetCurrent());
        // Entities of the failed save are disposed too, so the caller must not go on using them.
        Assert.True(db.IsDisposed);
    }

    [Fact]
    public void A_loaded_save_keeps_its_ids_and_rebuilds_the_database_lookups()
    {
        using var g = new SaveGame();
        g.Enter();
        DBComponent.Instance.Save(new RoleComponent { Id = 9, lastLoginTime = 99 });
        // Noted before the image is made, to compare with the collection read back from it.
        long collectionId = DBComponent.Instance.GetCollection<RoleComponent>().Id;
        byte[] image = SerializeHelper.Serialize(g.Current);

        using var next = new SaveGame();
        // Enter is not called here: the slots are added by hand, so the database found in this
        // scene can only come from the decoded save.
        next.Slots = next.Scene.AddComponent<SaveComponent>();
        var loaded = SerializeHelper.Deserialize<Save>(image);
        next.Slots.Load(loaded);

        var db = next.Scene.GetComponent<DBComponent>();
        // The first game is still alive at this point, so this shows that loading moves the static
        // Instance to the new database.
        Assert.Same(db, DBComponent.Instance);
        Assert.Equal(0, db.Id);
        var collection = db.GetCollection<RoleComponent>();
        Assert.Equal(collectionId, collection.Id);
        Assert.Same(db, collection.Parent);
        Assert.Equal(99, db.Query<RoleComponent>(9).lastLoginTime);
        Assert.True(db.Query<RoleComponent>(9).IsDisposed); // a cached copy never joins the tree
    }
}
