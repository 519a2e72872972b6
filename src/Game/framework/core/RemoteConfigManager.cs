namespace Qel;

/// <summary>Placeholder for remote configuration, which this game does not have; nothing creates it.</summary>
public class RemoteConfigManager
{
    public RemoteConfigManager()
    {
    }
}
