/*
 * Pins how SingletonComponent finds, makes and gives up the instance behind Ins. Reading Ins
 * adopts an existing component or makes a root object named after the type; once the adopted
 * instance is gone, it answers null for the rest of that game. SampleService counts its Awake and
 * Update calls, which shows whether an instance was made anew or skipped a frame. Scenes are
 * registered with a callback that fills them, and loading one runs it.
 */
using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.singleton
{
    public sealed class SampleService : SingletonComponent<SampleService>
    {
        public int Awakes;
        public int Updates;

        protected override void Awake()
        {
            // The override replaces the base class's Awake, so that one has to be called
            // explicitly.
            base.Awake();
            Awakes++;
        }

        protected override void Update() => Updates++;
    }

    public class SingletonComponentTests
    {
        /// <summary>
        /// Built from the full type name, so it must change along with the namespace or the class
        /// name; otherwise the checks for a count of zero would pass without testing anything.
        /// </summary>
        private const string ObjectName = "(Singleton) tevro.tests.core.singleton.SampleService";

        /// <summary>
        /// Looks at root objects across all scenes, including the one that survives loads; an
        /// object below a parent is not counted.
        /// </summary>
        private static int CountNamed(Game game, string name) =>
            game.Scenes.All.SelectMany(s => s.RootObjects).Count(o => o.Name == name);

        [Fact]
        public void TwoReadsMakeOneObjectNamedByTheFullTypeNameThatSurvivesLoads()
        {
            using var t = TestGame.Create();
            SceneManager.Register("singleton-empty", _ => { });
            var first = SampleService.Ins;
            var second = SampleService.Ins;
            Assert.NotNull(first);
            Assert.Same(first, second);
            Assert.Equal(1, CountNamed(t.Game, ObjectName));
            // This class has no namespace, so its full name is the bare class name.
            Assert.Equal("(Singleton) GlobalService", GlobalService.Ins!.Name);

            t.Game.Scenes.Load("singleton-empty");
            t.Step();
            Assert.True(first!.IsAlive);
            Assert.Same(first, SampleService.Ins);
            // One Awake shows that the load did not make the service again, and one Update matches
            // the single frame stepped.
            Assert.Equal((1, 1), (first.Awakes, first.Updates));
        }

        [Fact]
        public void AnInstanceUnderAParentIsAdoptedButDiesWithItsSceneAndNothingReplacesIt()
        {
            using var t = TestGame.Create();
            SampleService? placed = null;
            SceneManager.Register("singleton-parented", _ => placed = new SceneObject("child", new SceneObject("parent")).AddComponent<SampleService>());
            SceneManager.Register("singleton-next", _ => { });
            t.Game.Scenes.Load("singleton-parented");
            Assert.Same(placed, SampleService.Ins);

            t.Game.Scenes.Load("singleton-next");
            // No frame is stepped in between, so the old scene is torn down within Load. A
            // component below a parent goes with it, unlike a root instance, which is kept.
            Assert.False(placed!.IsAlive);
            Assert.Null(SampleService.Ins);
            // The null above could hide an object made in vain, so the test also checks that none
            // with the generated name exists.
            Assert.Equal(0, CountNamed(t.Game, ObjectName));
        }

        [Fact]
        public void OnceTheAdoptedInstanceIsDestroyedInsAnswersNoneDespiteAnotherActiveOne()
        {
            using var t = TestGame.Create();
            var adopted = SampleService.Ins!;
            var other = t.Object("other").AddComponent<SampleService>();
            SceneObject.Destroy(adopted.SceneObject);
            Assert.True(other.IsAlive);
            Assert.Null(SampleService.Ins);
            // Read twice because the first null answer must not lead the next read to search again
            // and find the other component.
            Assert.Null(SampleService.Ins);
        }

        [Fact]
        public void APlacedRootInstanceIsAdoptedAtStartAndALaterDuplicateNeitherReplacesItNorDies()
        {
            using var t = TestGame.Create();
            SampleService? placed = null, duplicate = null;
            SceneManager.Register("singleton-placed", _ => placed = new SceneObject("service").AddComponent<SampleService>());
            SceneManager.Register("singleton-duplicate", _ => duplicate = new SceneObject("again").AddComponent<SampleService>());
            t.Game.Scenes.Load("singleton-placed");
            t.Step(); // Start adopts and keeps it

            t.Game.Scenes.Load("singleton-duplicate");
            t.Step();
            Assert.True(placed!.IsAlive);
            Assert.True(duplicate!.IsAlive);
            Assert.Same(placed, SampleService.Ins);
            // Both services were placed by scenes under their own names, so zero shows that Ins
            // made no object itself.
            Assert.Equal(0, CountNamed(t.Game, ObjectName));
        }

        [Fact]
        public void ReadDuringASceneBuildGivesAnAwakeServiceAndANewGameStartsAfresh()
        {
            // Declared outside the using block so that the first game's instance can be compared
            // with the one from the next game.
            SampleService? seen;
            using (var t = TestGame.Create())
            {
                SampleService? fromBuild = null;
                SceneManager.Register("singleton-build", _ => fromBuild = SampleService.Ins);
                t.Game.Scenes.Load("singleton-build");
                t.Step();
                // Although made while the scene was still being built, the service is awake and
                // received the one frame's Update like any other.
                Assert.Equal((1, 1), (fromBuild!.Awakes, fromBuild.Updates));
                seen = fromBuild;
            } // quitting destroys it and sets the flag for the rest of that run

            using var next = TestGame.Create();
            var fresh = SampleService.Ins;
            // The flag set by the first game's end would make Ins answer null, so creating a new
            // game has to clear it.
            Assert.NotNull(fresh);
            Assert.NotSame(seen, fresh);
        }
    }
}

/// <summary>
/// Has to stay outside any namespace, because a test expects its object to be named with the bare
/// class name.
/// </summary>
public sealed class GlobalService : SingletonComponent<GlobalService>;
