/*
 * Starts a game with this test class's type, then checks which component classes the unit cache
 * lists and that unit lookups with no stored data return null.
 */
namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class UnitCacheTests
    {
        /// <summary>
        /// The expected key list holds exactly this class, so listing a second marked class would
        /// break the test.
        /// </summary>
        public class CachedPart : Entity, IUnitCache { }

        [Fact]
        public void The_unit_cache_lists_the_marked_component_classes_and_finds_nothing_in_an_empty_database()
        {
            using var game = TestGame.Start(typeof(UnitCacheTests));
            var cache = game.Scene.AddComponent<UnitCacheComponent>();
            Assert.Same(cache, UnitCacheComponent.Instance);
            Assert.Equal(new[] { typeof(CachedPart).FullName }, cache.unitCacheKeyList);

            var db = game.Scene.AddComponent<DBComponent>();
            Assert.Null(db.Query<Unit>(42));
            Assert.Null(db.GetCollection<Unit>());
            Assert.Null(UnitCacheHelper.GetUnit(game.Scene, 42));
        }
    }
}
