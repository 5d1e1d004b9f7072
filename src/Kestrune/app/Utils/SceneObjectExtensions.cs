namespace Kestrune;

public static class SceneObjectExtensions
{
    /// <summary>The names from the root down to the object, joined by " > ", for log lines.</summary>
    public static string TreeDescription(this GameObject gameObject)
    {
        var names = new List<string>();
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }
        names.Reverse();
        return string.Join(" > ", names);
    }
}
