namespace Kestrune.Platform;

/// <summary>The app store's purchase service.</summary>
public interface IStoreService
{
    /// <summary>Starts the store; the listener hears <see cref="IStoreListener.OnInitialized"/> or the failure on a later frame,
    /// then every purchase that was delivered before and never confirmed.</summary>
    void Initialize(IStoreListener listener, StoreConfiguration configuration);
}
