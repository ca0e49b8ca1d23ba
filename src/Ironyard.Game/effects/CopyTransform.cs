using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Effects;

/// <summary>
/// An authoring aid: <see cref="copy"/> records the local position, scale and angles of every
/// descendant (depth first); <see cref="paste"/> puts them back in the same order, naming each in the log.
/// </summary>
public sealed class CopyTransform : Component
{
    public bool copy, paste;
    public List<Vector3> allPosition = new(), allScale = new(), allAngles = new();
    /// <summary>Kept for the scene data; it changes nothing.</summary>
    public Transform? aaplyFrom;

    /// <summary>Where the names of pasted objects go (the platform's log).</summary>
    public Action<string> log = Console.WriteLine;

    private int index;

    protected override void Update()
    {
        if (copy)
        {
            copy = false;
            allPosition.Clear();
            allScale.Clear();
            allAngles.Clear();
            foreach (var t in Descendants(Transform))
            {
                allPosition.Add(t.LocalPosition);
                allScale.Add(t.LocalScale);
                allAngles.Add(t.LocalEulerAngles);
            }
        }
        if (paste)
        {
            paste = false;
            index = 0;
            // A tree that has grown since the copy gets only the records there are.
            foreach (var t in Descendants(Transform))
            {
                if (index >= allPosition.Count || index >= allScale.Count || index >= allAngles.Count) break;
                t.LocalPosition = allPosition[index];
                t.LocalScale = allScale[index];
                t.LocalEulerAngles = allAngles[index];
                log(t.GameObject.Name);
                index++;
            }
        }
    }

    private static IEnumerable<Transform> Descendants(Transform root)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }
}
