using System.Security.Cryptography;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend.Content;

/// <summary>A probability table: each card's chance is its weight over the total weight. Draws use the cryptographic generator.</summary>
public sealed class DrawTable
{
    private readonly DrawCardRecord[] _cards;
    private readonly long[] _upTo;

    public DrawTable(IReadOnlyList<DrawCardRecord> cards)
    {
        if (cards.Count == 0 || cards.Any(c => c.Weight <= 0))
            throw new ArgumentException("A draw table needs cards with positive weights.", nameof(cards));
        _cards = [.. cards];
        _upTo = new long[_cards.Length];
        long sum = 0;
        for (var i = 0; i < _cards.Length; i++)
            _upTo[i] = sum += _cards[i].Weight;
        TotalWeight = sum;
    }

    public long TotalWeight { get; }

    public IReadOnlyList<DrawCardRecord> Cards => _cards;

    public DrawCardRecord Draw() => Pick(RandomNumberGenerator.GetInt32((int)TotalWeight));

    /// <summary>The card whose weight span holds <paramref name="ticket"/> (0 ≤ ticket &lt; total weight).</summary>
    public DrawCardRecord Pick(long ticket)
    {
        var i = Array.BinarySearch(_upTo, ticket + 1);
        return _cards[i >= 0 ? i : ~i];
    }
}
