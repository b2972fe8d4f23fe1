/*
 * Answers each lookup by walking a scene's roots in list order and, for tags and names, going down
 * depth first, so a parent is tested before its children. The single-result lookups turn to the
 * survivors only when the active scene yields null, while the list lookups gather from both scenes
 * into one list, active scene first. Type lookups leave the descent to the scene object's own
 * component search. No state is kept between calls, so the cost grows with the hierarchy walked.
 */
using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// Searches over the running scene and then the survivors' scene, by tag, name or component type. Only
/// objects active in the hierarchy are seen: a switched-off branch hides everything below it.
/// </summary>
internal static class WorldSearch
{
    internal static SceneObject? FindWithTag(Scene active, Scene survivors, string tag) =>
        FindInScene(active, tag, byTag: true) ?? FindInScene(survivors, tag, byTag: true);

    internal static List<SceneObject> FindObjectsWithTag(Scene active, Scene survivors, string tag)
    {
        var results = new List<SceneObject>();
        CollectByTag(active, tag, results);
        CollectByTag(survivors, tag, results);
        return results;
    }

    internal static SceneObject? Find(Scene active, Scene survivors, string name) =>
        FindInScene(active, name, byTag: false) ?? FindInScene(survivors, name, byTag: false);

    internal static SceneObject? FindIn(Scene scene, string name) => FindInScene(scene, name, byTag: false);

    internal static T? FindObjectOfType<T>(Scene active, Scene survivors)
        where T : class => FindTypeIn<T>(active) ?? FindTypeIn<T>(survivors);

    internal static List<T> FindObjectsOfType<T>(Scene active, Scene survivors)
        where T : class
    {
        var results = new List<T>();
        foreach (var scene in (ReadOnlySpan<Scene>)[active, survivors])
        {
            for (var i = 0; i < scene.Roots.Count; i++)
            {
                // One list is passed to root after root, so this relies on the call adding to it
                // without clearing it.
                scene.Roots[i].GetComponentsInChildren(results);
            }
        }

        return results;
    }

    private static T? FindTypeIn<T>(Scene scene)
        where T : class
    {
        for (var i = 0; i < scene.Roots.Count; i++)
        {
            // No activity check is made here; which objects are skipped is up to
            // GetComponentInChildren.
            var found = scene.Roots[i].GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindInScene(Scene scene, string key, bool byTag)
    {
        for (var i = 0; i < scene.Roots.Count; i++)
        {
            var found = FindBelow(scene.Roots[i], key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindBelow(SceneObject obj, string key, bool byTag)
    {
        // Tested before the comparison, so an inactive object is not returned even when it matches
        // itself.
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        // Ordinal comparison is exact and case-sensitive: "Player" does not match "player".
        if (string.Equals(byTag ? obj.Tag : obj.Name, key, StringComparison.Ordinal))
        {
            return obj;
        }

        // With children B and C, and D under B, the order is B, D, C, so a matching D wins over a
        // matching C.
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindBelow(obj.Transform.GetChild(i).SceneObject, key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectByTag(Scene scene, string tag, List<SceneObject> results)
    {
        for (var i = 0; i < scene.Roots.Count; i++)
        {
            CollectBelow(scene.Roots[i], tag, results);
        }
    }

    private static void CollectBelow(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // A match does not end the descent: a tagged parent with a tagged active child gives two
        // entries, parent first.
        if (string.Equals(obj.Tag, tag, StringComparison.Ordinal))
        {
            results.Add(obj);
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            CollectBelow(obj.Transform.GetChild(i).SceneObject, tag, results);
        }
    }
}
