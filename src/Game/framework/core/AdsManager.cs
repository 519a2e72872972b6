namespace Qel;

/// <summary>Placeholder for advertising, which this game does not have; nothing creates it.</summary>
public class AdsManager
{
    public AdsManager()
    {
    }
}
