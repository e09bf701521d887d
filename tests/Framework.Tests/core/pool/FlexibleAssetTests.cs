/*
 * Checks how FlexibleAsset yields either its direct asset or one loaded on demand through an
 * AssetReference, and how the reference itself loads. Provide puts an entry into the static
 * AssetCatalog and hands back a load counter. A load does not finish inside the call that starts
 * it, so the tests start it, step TestGame frames until the task completes and then read the asset
 * through its conversion to the asset type.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.pool;

public class FlexibleAssetTests
{
    private sealed class Sample : ConfigAsset
    {
        public int value;
    }

    /// <summary>Registers a catalogue entry that counts how often it is loaded.</summary>
    private static Func<int> Provide(string key, Func<object?> make)
    {
        // Both lambdas capture this variable, so the returned function reads the live count at the
        // time it is called.
        var loads = 0;
        AssetCatalog.Register(key, () => { loads++; return make(); });
        return () => loads;
    }

    /// <summary>
    /// Checks completion before touching Result, which would otherwise block the thread that has to
    /// step the frames.
    /// </summary>
    private static T? Done<T>(Task<T?> task)
    {
        Assert.True(task.IsCompletedSuccessfully, "the task has not finished");
        return task.Result;
    }

    [Fact]
    public void CallsDuringARunningLoadJoinItAndAllFinishWhenItEnds()
    {
        using var t = TestGame.Create();
        var sample = new Sample { value = 7 };
        var loads = Provide("flex/sample", () => sample);
        var asset = new FlexibleAsset<Sample> { useReference = true, assetReference = new AssetReference("flex/sample") };

        var first = asset.LoadAssetAsync();
        var second = asset.LoadAssetAsync();
        // No frame has run yet, so the second call met a load still under way; until it ends the
        // conversion gives null instead of waiting.
        Assert.True(asset.IsLoading);
        Assert.Null((Sample?)asset);
        t.StepUntil(() => first.IsCompleted && second.IsCompleted, maxFrames: 5);

        Assert.Equal(1, loads());
        Assert.Same(sample, (Sample?)asset);
        Assert.False(asset.IsLoading);
        Assert.True(asset.LoadAssetAsync().IsCompleted); // resolved: no new load
        Assert.Equal(1, loads());
        AssetCatalog.Unregister("flex/sample");
    }

    [Fact]
    public void ALoadedTemplateIsPooledUnderTheReferencesKey()
    {
        using var t = TestGame.Create();
        var template = SceneObject.CreateTemplate("Banner");
        Provide("flex/banner", () => template);
        var asset = new FlexibleAsset<SceneObject> { useReference = true, assetReference = new AssetReference("flex/banner") };

        var load = asset.LoadAssetAsync();
        t.StepUntil(() => load.IsCompleted, maxFrames: 5);
        // The test makes no SetObject call: the finished load itself made the template available
        // to the pool under the reference's key.
        var copy = PoolSystem.RequireObject("flex/banner");
        Assert.Equal("Banner(Clone)", copy!.Name);
        AssetCatalog.Unregister("flex/banner");
    }

    [Fact]
    public void AFailedLoadLeavesTheAssetUnresolvedAndReleasesTheWaiters()
    {
        using var t = TestGame.Create();
        var asset = new FlexibleAsset<Sample> { useReference = true, assetReference = new AssetReference("flex/missing") };
        var first = asset.LoadAssetAsync();
        var second = asset.LoadAssetAsync();
        t.StepUntil(() => first.IsCompleted && second.IsCompleted, maxFrames: 5);

        // A failed load is reported through the log, not through the tasks, so callers that await
        // it see a normal end and must check the asset for null.
        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        Assert.Null((Sample?)asset);
        Assert.Contains(t.Log.Errors, e => e.StartsWith("FlexibleAsset: 'flex/missing'"));
        Assert.False(asset.LoadAssetAsync().IsCompleted); // unresolved: tries again
    }

    [Fact]
    public void WithoutAReferenceTheDirectAssetIsTheValue()
    {
        var direct = new Sample();
        Assert.Same(direct, (Sample?)new FlexibleAsset<Sample> { directAsset = direct });
        // The flag alone decides: with useReference set and no reference given, the direct asset
        // is ignored and the value is null.
        Assert.Null((Sample?)new FlexibleAsset<Sample> { directAsset = direct, useReference = true });
    }

    [Fact]
    public void GetOrLoadReusesWhatTheReferenceLoadedAndTheTemplateFormYieldsOnlyTemplates()
    {
        using var t = TestGame.Create();
        var sample = new Sample { value = 3 };
        var loads = Provide("flex/ref", () => sample);
        var reference = new AssetReference("flex/ref");

        var load = reference.GetOrLoadAsync<Sample>();
        t.StepUntil(() => load.IsCompleted, maxFrames: 5);
        Assert.Same(sample, Done(load));
        // Done passes without another frame being stepped, so the second request is answered from
        // what the reference already holds.
        Assert.Same(sample, Done(reference.GetOrLoadAsync<Sample>()));
        Assert.Equal(1, loads());
        // The form without a type argument looks for a scene object template; the loaded Sample is
        // none, so the answer is null although the load succeeded.
        Assert.Null(Done(reference.GetOrLoadAsync()));
        AssetCatalog.Unregister("flex/ref");
    }
}
