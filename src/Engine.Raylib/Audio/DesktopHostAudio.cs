namespace Engine.Raylib;

/// <summary>The window host's sound: the device opens once the first frame is on screen and closes before the window does.</summary>
public static partial class DesktopHost
{
    static partial void InstallAudioBackend() => RaylibAudioBackend.TryInstall();

    static partial void UninstallAudioBackend() => RaylibAudioBackend.Uninstall();
}
