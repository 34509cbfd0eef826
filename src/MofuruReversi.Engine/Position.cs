namespace MofuruReversi.Engine;

/// <summary>One square of the board, indexed like the board's grid: [x, z].</summary>
public readonly struct Position : IEquatable<Position>
{
    public readonly int x;
    public readonly int z;

    public Position(int x, int z)
    {
        this.x = x;
        this.z = z;
    }

    public bool Equals(Position other) => x == other.x && z == other.z;

    public override bool Equals(object? obj) => obj is Position other && Equals(other);

    // Cheap on purpose: mirrored squares share a hash, which the board's dictionaries tolerate.
    public override int GetHashCode() => x ^ z;

    public static bool operator ==(Position left, Position right) => left.Equals(right);

    public static bool operator !=(Position left, Position right) => !left.Equals(right);

    public override string ToString() => $"({x}, {z})";
}
