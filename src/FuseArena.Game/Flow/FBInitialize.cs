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

    /// <summary>Every wait in game time stands still while the game is hidden.</summary>
    public void OnHideGame(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;
}
