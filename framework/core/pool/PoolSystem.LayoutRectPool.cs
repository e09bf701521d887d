using tevro.engine;

namespace tevro;

public partial class PoolSystem
{
    /// <summary>The pool of a template with a layout rectangle: a returned copy keeps its place on screen.</summary>
    public class LayoutRectPool : Pool
    {
        public readonly Dictionary<int, RectLayout> rects = new();

        public LayoutRectPool(SceneObject source) : base(source) { }

        public override void ReturnToContainer(SceneObject copy)
        {
            if (rects.TryGetValue(copy.InstanceId, out var rect)) rect.SceneObject.SetParent(container, worldPositionStays: true);
            else base.ReturnToContainer(copy);
        }

        public override void AddNewObject(SceneObject copy)
        {
            base.AddNewObject(copy);
            if (copy.Transform is RectLayout rect) rects[copy.InstanceId] = rect;
        }

        public override void CleanUp(SceneObject copy)
        {
            rects.Remove(copy.InstanceId);
            base.CleanUp(copy);
        }
    }
}
