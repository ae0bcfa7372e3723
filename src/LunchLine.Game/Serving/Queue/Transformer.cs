using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>The path of the queue: the last point is the counter, the ones before it the places behind.</summary>
public sealed class Transformer : Component
{
    public GameObject[] pathPoints = [];

    /// <summary>The customer's scale at each path point.</summary>
    public float[] scaleRatio = [];

    public IReadOnlyList<GameObject> PathPoints => pathPoints;

    /// <summary>Places and scales every customer, walking from the counter backwards: the k-th stands on slot L-1-k.</summary>
    public void MoveCharacters(LinkedList<Character> characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        var s = pathPoints.Length - 1;
        for (var node = characters.Last; node is not null; node = node.Previous, s--)
        {
            var c = node.Value;
            if (s >= 1)
            {
                c.Move(pathPoints[s - 1], pathPoints[s]);
                c.Scaling(scaleRatio[s - 1], scaleRatio[s]);
            }
            else
            {
                c.Move(pathPoints[0], pathPoints[0]);
                c.Scaling(scaleRatio[0], scaleRatio[0]);
            }
        }
    }

    /// <summary>Authoring aid: shows each path point at its scale.</summary>
    public void Preview()
    {
        for (var i = 0; i < scaleRatio.Length && i < pathPoints.Length; i++)
            pathPoints[i].LocalScale = new System.Numerics.Vector2(scaleRatio[i], scaleRatio[i]);
    }
}
