using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Starts the social SDK once per process and stops game time while it covers the game.</summary>
public sealed class FBInitialize : Component
{
    protected override void OnWake()
    {
        SocialOverlay sdk = HostServices.Of(Host).Social;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        sdk.Init(InitCallback, OnHideGame);
    }

    public void InitCallback()
    {
        SocialOverlay sdk = HostServices.Of(Host).Social;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
        }
    }

    /// <summary>The time-scale factor the overlay owns, so a pause or a slow motion set elsewhere survives it.</summary>
    public const string TimeScaleFactor = "overlay";

    /// <summary>Every wait in game time stands still while the game is hidden.</summary>
    public void OnHideGame(bool isGameShown) => Time.SetTimeScaleFactor(TimeScaleFactor, isGameShown ? 1f : 0f);
}
