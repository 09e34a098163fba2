using Kivora.Analysis;
using Kivora.Platform;
using Kivora.Review;
using Kivora.Screens.Learning;
using Kivora.Screens.Translation;
using Kivora.Screens.Wordbook;
using Kivora.Services;
using Kivora.Shell;

namespace Kivora;

/// <summary>
/// Every piece of app-wide state in one list: the singletons' static fields, the globals and the settings.
/// A new singleton or global adds its reset here; the test harnesses start and end with <see cref="ResetForTests"/>.
/// </summary>
internal static class AppState
{
    static readonly Action[] Resets =
    [
        // settings and globals
        AppSettings.ResetForTests,
        AppGlobalDefines.ResetForTests,
        PlatformServices.Reset,
        // core, services, analysis
        Utils.ResetForTests,
        DataManager.ResetForTests,
        NetworkReqRes.ResetForTests,
        TransResultParser.ResetForTests,
        Study.ResetForTests,
        Pronunciation.ResetForTests,
        // cloud clients and the task host
        CloudTranslationClient.ResetForTests,
        CloudSpeechClient.ResetForTests,
        CloudVisionClient.ResetForTests,
        CoroutineHost.ResetForTests,
        // shell
        PageController.ResetForTests,
        TopMenuManager.ResetForTests,
        PopupScript.ResetForTests,
        PopupInfo.ResetForTests,
        SwipeManager.ResetForTests,
        // screens
        AddWordScript.ResetForTests,
        DataSetter.ResetForTests,
        AddWordScriptInLearningContent.ResetForTests,
        IsItCorrectAnswerScript.ResetForTests,
        SpeechPhotoInput.ResetForTests,
    ];

    /// <summary>Puts every singleton, global and the settings back to their first-use state.</summary>
    internal static void ResetForTests()
    {
        foreach (var reset in Resets) reset();
    }
}
