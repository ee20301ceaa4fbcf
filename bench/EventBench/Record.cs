/// <summary>A stand-in for a game's record: the dispatcher carries any payload by reference.</summary>
public sealed class Record
{
    public string caifuzhi;
}
