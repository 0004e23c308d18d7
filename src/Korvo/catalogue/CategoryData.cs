namespace Korvo.Catalogue;

/// <summary>One category: a title and its moves in display order.</summary>
public sealed class CategoryData
{
    public string name { get; private set; } = "";

    public List<MoveData> moves { get; private set; } = [];

    /// <summary>Sets the name, gives the category a new empty move list and returns it.</summary>
    public CategoryData Setup(string name)
    {
        this.name = name;
        moves = [];
        return this;
    }

    /// <summary>Orders the moves by ascending difficulty; moves of equal difficulty keep their order.</summary>
    public void SortMoves()
    {
        // List.Sort is not stable; OrderBy is.
        moves = moves.OrderBy(m => m.difficulty).ToList();
    }

    public override string ToString() => name;
}
