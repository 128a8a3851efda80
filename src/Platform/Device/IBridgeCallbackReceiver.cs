namespace Platform;

/// <summary>
/// A component that takes callbacks from the app's Android part. The bridge hands it the method
/// name and text of each callback addressed to its object; the receiver runs only the callbacks
/// it knows, so the Java side cannot reach any other method of the game.
/// </summary>
public interface IBridgeCallbackReceiver
{
    /// <summary>Runs the named callback with its text; false when the name is not one this receiver takes.</summary>
    bool ReceiveBridgeCallback(string method, string text);
}
