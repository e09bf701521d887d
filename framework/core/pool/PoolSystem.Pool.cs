using System.Numerics;
using tevro.engine;

namespace tevro;

public partial class PoolSystem
{
    /// <summary>The copies of one template: free ones oldest first, and those handed out in the order they went.</summary>
    public class Pool
    {
        /// <summary>Where holders and new copies are placed, far from anything on screen.</summary>
        public static readonly Vector2 s_initPosition = new(-5000, -5000);

        public readonly List<SceneObject> freeObjects = new();
        public readonly List<SceneObject> requiredObjects = new();
        public SceneObject? container;
        public readonly SceneObject source;
        public readonly int instanceId;

        public Pool(SceneObject source)
        {
            this.source = source ?? throw new ArgumentNullException(nameof(source));
            instanceId = source.InstanceId;
        }

        /// <summary>Puts a returned copy back under the holder, at the holder's position.</summary>
        public virtual void ReturnToContainer(SceneObject copy)
        {
            copy.SetParent(container, worldPositionStays: false);
            copy.Transform.LocalPosition = Vector2.Zero;
        }

        /// <summary>Takes a newly made copy into the free list.</summary>
        public virtual void AddNewObject(SceneObject copy) => freeObjects.Add(copy);

        /// <summary>Destroys one copy.</summary>
        public virtual void CleanUp(SceneObject copy) => SceneObject.Destroy(copy);

        /// <summary>Deactivates a copy and makes it free again, listed once.</summary>
        public void Return(SceneObject copy)
        {
            requiredObjects.Remove(copy);
            if (!copy.IsAlive) return;
            copy.SetActive(false);
            ReturnToContainer(copy);
            if (!freeObjects.Contains(copy)) freeObjects.Add(copy);
        }

        /// <summary>Forgets destroyed copies and takes back those whose own active flag their users turned off.</summary>
        public void Reclaim()
        {
            foreach (var copy in requiredObjects.ToArray())
            {
                if (!copy.IsAlive) requiredObjects.Remove(copy);
                else if (!copy.ActiveSelf) Return(copy);
            }
        }

        /// <summary>The oldest free copy that still exists, taken off the free list; none when there is none.</summary>
        internal SceneObject? TakeFree()
        {
            while (freeObjects.Count > 0)
            {
                var copy = freeObjects[0];
                freeObjects.RemoveAt(0);
                if (copy.IsAlive) return copy;
            }
            return null;
        }
    }
}
