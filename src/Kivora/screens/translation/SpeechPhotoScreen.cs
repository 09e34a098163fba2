using System.Collections;
using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Platform;

namespace Kivora.Screens.Translation;

/// <summary>
/// Speech and photo input shared by the translation page and its intro page: the recording panel, the
/// photo-source choice, the per-frame photo check and the handlers of the shared speech and image clients.
/// </summary>
public abstract class SpeechPhotoScreen : MonoBehaviour, ISpeechPhotoScreen
{
    /// <summary>Waits one frame, puts the text into the translation page's field and translates it.</summary>
    public abstract IEnumerator TranslationAction(string transText);

    public UIElement? uiephotoChoicePanel;
    public UIElement? uieRecoding_Panel;
    public string galleryPath = "";
    public bool isPhotoDetected;

    CloudSpeechClient? _speechRecognition;
    CloudVisionClient? _gcVision;

    protected void SubscribeSpeechAndVision()
    {
        _speechRecognition = CloudSpeechClient.Instance;
        _speechRecognition.RecognitionSuccessEvent += RecognitionSuccessEventHandler;
        _speechRecognition.NetworkRequestFailedEvent += SpeechRecognizedFailedEventHandler;
        _speechRecognition.LongRecognitionSuccessEvent += LongRecognitionSuccessEventHandler;
        _gcVision = CloudVisionClient.Instance;
        _gcVision.AnnotateSuccessEvent += _gcVision_AnnotateSuccessEvent;
        _gcVision.AnnotateFailedEvent += _gcVision_AnnotateFailedEvent;
    }

    protected void UnsubscribeSpeechAndVision()
    {
        if (_speechRecognition != null)
        {
            _speechRecognition.RecognitionSuccessEvent -= RecognitionSuccessEventHandler;
            _speechRecognition.NetworkRequestFailedEvent -= SpeechRecognizedFailedEventHandler;
            _speechRecognition.LongRecognitionSuccessEvent -= LongRecognitionSuccessEventHandler;
        }
        if (_gcVision != null)
        {
            _gcVision.AnnotateSuccessEvent -= _gcVision_AnnotateSuccessEvent;
            _gcVision.AnnotateFailedEvent -= _gcVision_AnnotateFailedEvent;
        }
    }

    string ISpeechPhotoScreen.GalleryPath { get => galleryPath; set => galleryPath = value ?? ""; }
    bool ISpeechPhotoScreen.IsPhotoDetected { get => isPhotoDetected; set => isPhotoDetected = value; }
    UIElement? ISpeechPhotoScreen.RecordingPanel => uieRecoding_Panel;
    UIElement? ISpeechPhotoScreen.PhotoChoicePanel => uiephotoChoicePanel;
    bool ISpeechPhotoScreen.IsShown => this != null && gameObject.activeInHierarchy;

    protected override void Update() => SpeechPhotoInput.EveryFrame(this, SendAnnotateImage);

    /// <summary>The microphone button: shows the recording panel and starts recording.</summary>
    public void OnClickStartSpeechBtn() => SpeechPhotoInput.StartSpeech(this, _speechRecognition);

    /// <summary>The recording panel's stop control: recognition follows.</summary>
    public void OnClickStopSpeechBtn() => SpeechPhotoInput.StopSpeech(this, _speechRecognition);

    /// <summary>The photo button: shows the photo-source choice.</summary>
    public void OnClickPhotoBtn() => SpeechPhotoInput.PhotoButton(this);

    public void OnClickGallyBtn()
    {
        SpeechPhotoInput.HideChoice(this);
        PickImage(SpeechPhotoInput.PHOTO_MAX_SIZE);
    }

    public void OnClickCamBtn()
    {
        SpeechPhotoInput.HideChoice(this);
        TakePicture(SpeechPhotoInput.PHOTO_MAX_SIZE);
    }

    public void PickImage(int maxSize) => SpeechPhotoInput.PickImage(this, maxSize);

    public void TakePicture(int maxSize) => SpeechPhotoInput.TakePicture(this, maxSize);

    /// <summary>Waits 0.5 s, then encodes the photo and sends it.</summary>
    public IEnumerator SendAnnotateImage() => SpeechPhotoInput.SendAnnotateImage(this, AnnotateImage);

    /// <summary>Sends the text-detection request for the base64 picture <paramref name="url"/>.</summary>
    public void AnnotateImage(string url) => SpeechPhotoInput.AnnotateImage(url, _gcVision);

    public void RecognitionSuccessEventHandler(RecognitionResponse response, long index) =>
        SpeechPhotoInput.RecognitionSuccess(this, response);

    public void SpeechRecognizedFailedEventHandler(string error, long index) =>
        SpeechPhotoInput.SpeechFailed(this, error);

    public void LongRecognitionSuccessEventHandler(RecognitionOperation operation, long index) =>
        SpeechPhotoInput.LongRecognitionSuccess(this, operation);

    public void _gcVision_AnnotateSuccessEvent(VisionAnnotateResponses response, long index) =>
        SpeechPhotoInput.AnnotateSuccess(this, response);

    public void _gcVision_AnnotateFailedEvent(string error, long index) =>
        SpeechPhotoInput.AnnotateFailed(this, error, index);
}
