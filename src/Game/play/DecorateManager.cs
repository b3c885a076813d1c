using System.Numerics;
using Canvasbeat.Engine;

/// <summary>
/// Furnishes the room while enabled: one wall template in each wall area and one floor template in each
/// floor area, never the same twice in a pair; the first pick moves to the end of its list, so
/// successive furnishings cycle through the templates.
/// </summary>
public class DecorateManager : MonoBehaviour
{
    public List<GameObject> Wall = new();
    public List<GameObject> BackupWall = new();
    public List<GameObject> Floor = new();
    public List<GameObject> BackupFloor = new();
    /// <summary>0 and 1 the floor areas, 2 and 3 the wall areas.</summary>
    public List<Transform> Area = new();
    public float randomWall1;
    public float randomWall2;
    public float randomFloor1;
    public float randomFloor2;
    public int i;
    /// <summary>Draws an integer from [min, max); an empty range gives min.</summary>
    public Func<int, int, int> draw = (min, max) => max > min ? Random.Shared.Next(min, max) : min;

    protected override void OnEnable()
    {
        CreateWalls();
        CreateFloor();
    }

    protected override void OnDisable() => DeleteDecorations();

    public void CreateDecorations()
    {
        CreateWalls();
        CreateFloor();
    }

    // Both wall draws are from [0, 1) and [0, 0): always the first template.
    public void CreateWalls() => Furnish(Wall, BackupWall, 2, 3, draw(0, 1), draw(0, 0), out randomWall1, out randomWall2);

    public void CreateFloor() => Furnish(Floor, BackupFloor, 0, 1, draw(0, 4), draw(0, 3), out randomFloor1, out randomFloor2);

    private void Furnish(List<GameObject> templates, List<GameObject> backup, int firstArea, int secondArea, int first, int second, out float drawn1, out float drawn2)
    {
        drawn1 = first;
        drawn2 = second;
        if (Area.Count <= Math.Max(firstArea, secondArea) || templates.Count < 2) return;
        var a = templates[(int)MathF.Round(drawn1)];
        Place(a, Area[firstArea]);
        backup.Add(a);
        templates.Remove(a);
        Place(templates[(int)MathF.Round(drawn2)], Area[secondArea]);
        templates.Add(backup[0]);
        backup.RemoveAt(0);
    }

    private static void Place(GameObject template, Transform area) => Instantiate(template, area.position, Quaternion.Identity, area);

    public void DeleteDecorations()
    {
        for (i = 0; i < Area.Count && i < 4; i++)
            foreach (var child in Area[i].children.ToArray()) Destroy(child.gameObject);
    }
}
