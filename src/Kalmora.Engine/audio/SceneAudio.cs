using System.Runtime.CompilerServices;

namespace Kalmora.Platform;

/// <summary>
/// The audio device a scene's emitters play through. The host sets it once for its scene; a scene
/// without one (tests, tools) gets a silent device on the scene's clock the first time it is asked.
/// </summary>
public static class SceneAudio
{
    private static readonly ConditionalWeakTable<Scene, IAudioDevice> devices = new();

    public static void Use(Scene scene, IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(device);
        devices.AddOrUpdate(scene, device);
    }

    public static IAudioDevice Device(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return devices.GetValue(scene, static s => new SilentAudioDevice(s.Clock));
    }
}
