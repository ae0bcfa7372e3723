using System.Security.Cryptography;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend.Content;

/// <summary>A probability table: each card's chance is its weight over the total weight. Draws use the cryptographic generator.</summary>
public sealed class DrawTable
{
    private readonly DrawCardRecord[] _cards;
    private readonly long[] _upTo;

    /// <summary>A table drawing each of <paramref name="cards"/> with a chance proportional to its weight.</summary>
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

    /// <summary>The sum of every card's weight.</summary>
    public long TotalWeight { get; }

    /// <summary>The cards with their weights.</summary>
    public IReadOnlyList<DrawCardRecord> Cards => _cards;

    /// <summary>Draws one card with a cryptographic random number.</summary>
    public DrawCardRecord Draw() => Pick(RandomNumberGenerator.GetInt32((int)TotalWeight));

    /// <summary>The card whose weight span holds <paramref name="ticket"/> (0 ≤ ticket &lt; total weight).</summary>
    public DrawCardRecord Pick(long ticket)
    {
        var i = Array.BinarySearch(_upTo, ticket + 1);
        return _cards[i >= 0 ? i : ~i];
    }
}
