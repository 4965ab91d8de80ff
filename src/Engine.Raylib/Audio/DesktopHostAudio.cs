namespace Engine.Raylib;

/// <summary>The window host's sound: the device opens after the window does and closes before it.</summary>
public static partial class DesktopHost
{
    static partial void InstallAudioBackend() => RaylibAudioBackend.TryInstall();

    static partial void UninstallAudioBackend() => RaylibAudioBackend.Uninstall();
}
