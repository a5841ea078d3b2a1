/*
 * Builds a synthetic world and times whole world ticks, to show what the frame loop costs with and
 * without component callbacks. Build makes the objects and returns their transforms, Frame wraps
 * those in a delegate that writes a slice of them and then ticks, and Run hands that delegate to
 * MacroBench.Measure. RunInert takes the same measurement over components without callbacks, so
 * the two results can be set side by side.
 */
namespace Velzo.Bench;

/// <summary>2,000 objects × 5 components, hierarchies 3 deep, 5 % of transforms written per frame.</summary>
public static class FrameOverheadBench
{
    public const int Objects = 2000;

    public static World Build(out Transform[] transforms)
    {
        var world = new World("bench");
        var list = new List<Transform>(Objects);
        // Each pass makes one chain of a root, its child and its grandchild. The last pass starts
        // at 1998 and stops after one child, so the total is exactly 2,000.
        for (int i = 0; i < Objects; i += 3)
        {
            var root = world.CreateObject("root" + i);
            list.Add(root.Transform);
            Transform parent = root.Transform;
            for (int d = 1; d < 3 && i + d < Objects; d++)
            {
                var child = world.CreateObject("c" + (i + d), parent);
                list.Add(child.Transform);
                parent = child.Transform;
            }
        }

        transforms = list.ToArray();
        // Runs on across objects instead of restarting, so the mix shifts: the first object gets
        // cases 0, 1, 2, 3, 0 and the second 1, 2, 3, 0, 1.
        int n = 0;
        foreach (var t in transforms)
        {
            for (int k = 0; k < 5; k++, n++)
            {
                // Half the components override update, a quarter late update, the rest nothing.
                switch (n % 4)
                {
                    case 0:
                        t.GameObject.AddComponent<UpdateOnly>();
                        break;
                    case 1:
                        t.GameObject.AddComponent<UpdateAndLate>();
                        break;
                    default:
                        t.GameObject.AddComponent<Empty>();
                        break;
                }
            }
        }

        return world;
    }

    public static Action Frame(World world, Transform[] transforms)
    {
        // Captured by the delegate, so each frame resumes where the last one stopped: 100 writes a
        // frame reach all 2,000 transforms in 20 frames.
        int cursor = 0;
        int perFrame = transforms.Length / 20;
        return () =>
        {
            for (int i = 0; i < perFrame; i++)
            {
                var t = transforms[cursor];
                cursor = (cursor + 1) % transforms.Length;
                t.LocalPosition += new Vector3(0.01f, 0, 0);
            }

            world.Tick(1f / 60f);
        };
    }

    public static MacroResult Run(int frames = 2000)
    {
        var world = Build(out var transforms);
        return MacroBench.Measure("frame overhead (10,000 comps)", 200, frames, Frame(world, transforms));
    }

    /// <summary>The same world with every component overriding nothing: the cost of the loop itself.</summary>
    public static MacroResult RunInert(int frames = 2000)
    {
        var world = new World("bench-inert");
        // These objects have no parents and no transform is written, so the gap to Run covers more
        // than the callbacks.
        for (int i = 0; i < Objects; i++)
        {
            var go = world.CreateObject("o" + i);
            for (int k = 0; k < 5; k++)
            {
                go.AddComponent<Empty>();
            }
        }

        return MacroBench.Measure("frame overhead (10,000 inert)", 200, frames, () => world.Tick(1f / 60f));
    }

    private sealed class Empty : Component
    {
    }

    private class UpdateOnly : Component
    {
        private float _acc;

        protected internal override void OnUpdate() => _acc += Transform.LocalPosition.X;
    }

    /// <summary>
    /// Inherits OnUpdate as well, so these components run in both passes.
    /// </summary>
    private sealed class UpdateAndLate : UpdateOnly
    {
        private int _n;

        protected internal override void OnLateUpdate() => _n++;
    }
}
