namespace Core.Libs;

/// <summary>Home for string helpers; none are needed yet.</summary>
public class StringLib
{
}
