namespace Kivora.Platform;

/// <summary>The microphone, gallery picker and camera the input screens use; tests put their own in and call <see cref="Reset"/> after.</summary>
public static class MediaDevices
{
    public static IMicrophone Microphone = new SdlMicrophone();
    public static IGalleryPicker Gallery = new SdlGalleryPicker();
    public static ICameraCapture Camera = new SdlCameraCapture();
    public static ISpeaker Speaker = new SdlSpeaker();

    public static void Reset()
    {
        if (Microphone.IsRecording) Microphone.Stop();
        Microphone = new SdlMicrophone();
        Gallery = new SdlGalleryPicker();
        Camera = new SdlCameraCapture();
        Speaker.Stop();
        Speaker = new SdlSpeaker();
    }
}
