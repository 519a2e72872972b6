namespace Qel;

/// <summary>The game service's saved-state slots: slot 0 holds a cloud game's header, slots 1 to 3 its pieces.</summary>
internal interface ICloudSaveSlots
{
    /// <summary>Reads a slot; the service answers through <see cref="SocialManager.OnStateLoaded"/>.</summary>
    void Read(int slot);

    /// <summary>Writes a slot (an empty array empties it); the service answers through <see cref="SocialManager.OnStateSaved"/>.</summary>
    void Write(int slot, byte[] data);
}
