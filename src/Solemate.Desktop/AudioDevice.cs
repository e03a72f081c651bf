using Raylib_cs;

namespace Solemate.Desktop;

/// <summary>Opens the sound output if there is one; a machine without it plays on in silence.</summary>
public static class AudioDevice
{
    /// <summary>Opens the device; false means no sound at all, and nothing should be loaded or played.</summary>
    public static bool Open()
    {
        // Asking the audio library on a machine with no sound card at all (servers, CI) makes the
        // sound system print a screenful of errors before it fails; skip the question there.
        if (!MayHaveSound()) return false;
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    public static void Close() => Raylib.CloseAudioDevice();

    /// <summary>False only on Linux with neither a sound card device nor a sound server to talk to.</summary>
    public static bool MayHaveSound()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
