/*
 * Checks what a form change does to the top menu's title, learner text, images and left-button
 * handler, and that the back button follows PageController. xUnit builds a new instance for each
 * test case, so each starts from its own ShellWorld with the start phase done, and Dispose resets
 * the shared state. The managers are reached through static instances, which is why the class
 * belongs to the Scene collection, whose tests do not run in parallel with each other.
 */
using Kivora.Engine;
using Kivora.Engine.UI;
using static Kivora.Shell.TopMenuManager;

namespace Kivora.Tests;

[Collection("Scene")]
public sealed class ShellTopMenuTests : IDisposable
{
    readonly ShellWorld _w = new(new Dictionary<string, int> { ["__watchedTutorial"] = 1 });
    /// <summary>
    /// Looked up on each use, so it follows the scene that is loaded now.
    /// </summary>
    TopMenuManager Tm => TopMenuManager.Instance!;

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(topMenuType.DEFAULT, "Kivora: 키보라", false, "")]
    [InlineData(topMenuType.LEARN_DEPTH_1, "학습하기", true, "Learn")]
    [InlineData(topMenuType.LEARN_DEPTH_2, "학습하기", true, "Learn")]
    [InlineData(topMenuType.LEARN_DEPTH_3, "학습하기", true, "Learn")]
    [InlineData(topMenuType.DICTIONARY, "사전", false, "Dictionary")]
    [InlineData(topMenuType.WORDBOOK, "단어장", false, "Word book")]
    public void Each_form_sets_background_mark_and_title(topMenuType type, string title, bool white, string learner)
    {
        // Goes through a different form first, so the checked values must come from the second
        // change: WORDBOOK is reached from DICTIONARY, the other forms from WORDBOOK.
        Tm.ChangeTopMenuForm(topMenuType.WORDBOOK == type ? topMenuType.DICTIONARY : topMenuType.WORDBOOK);
        Tm.ChangeTopMenuForm(type);
        Assert.Equal(title, Tm.txtTitle!.text);
        Assert.Equal(learner, Tm.titleLearner!.GetComponent<Text>()!.text);
        Assert.Same(white ? Tm.sprtBgWhite : Tm.sprtBgBlue, Tm.imgMenuBg!.sprite);
        Assert.Same(white ? Tm.sprtMarkBlue : Tm.sprtMarkWhite, Tm.imgBtnLeft!.sprite);
        Assert.NotNull(Tm.imgMenuBg.sprite);
    }

    [Theory]
    [InlineData(topMenuType.QUESTION)]
    [InlineData((topMenuType)99)]
    [InlineData((topMenuType)(-1))]
    public void Question_and_unknown_forms_change_nothing(topMenuType type)
    {
        Tm.ChangeTopMenuForm(topMenuType.DICTIONARY);
        int marker = 0;
        // A form change replaces the left button's handlers, as the next test shows. This listener
        // surviving to count 1 therefore proves that the ignored type left the handlers alone too.
        Tm.uibLeft!.onClick.AddListener(() => marker++);
        Tm.ChangeTopMenuForm(type);
        Assert.Equal("사전", Tm.txtTitle!.text);
        Assert.Same(Tm.sprtBgBlue, Tm.imgMenuBg!.sprite);
        Assert.Same(Tm.sprtMarkWhite, Tm.imgBtnLeft!.sprite);
        Tm.uibLeft.onClick.Invoke();
        Assert.Equal(1, marker);
    }

    [Fact]
    public void A_form_change_leaves_the_info_popup_as_the_left_buttons_only_handler()
    {
        int marker = 0;
        Tm.uibLeft!.onClick.AddListener(() => marker++);
        Tm.ChangeTopMenuForm(topMenuType.LEARN_DEPTH_1);
        Assert.Equal(1, Tm.uibLeft.onClick.ListenerCount);
        _w.Press("Canvas/TopMenu/LeftBtn");
        // The listener added before the change must be gone, not merely joined by the new one.
        Assert.Equal(0, marker);
        _w.Host.RunUntilIdle();
        Assert.True(_w.Get("Canvas/PopupInfo").activeSelf);
        Assert.True(_w.Get<UIElement>("Canvas/PopupInfo").isVisible);
    }

    [Fact]
    public void The_back_button_follows_ActiveTopMenuBackBtn_and_an_inactive_one_stays_so()
    {
        var back = _w.Get("Canvas/TopMenu/BackBtn");
        Assert.False(back.activeSelf);
        // Added while the object is inactive, so the spy has recorded nothing yet; switching off
        // what is already off must not record anything either.
        var spy = back.AddComponent<ShellActivationSpy>();
        PageController.Instance!.ActiveTopMenuBackBtn(false);
        Assert.False(back.activeSelf);
        Assert.Empty(spy.Changes);
        PageController.Instance.ActiveTopMenuBackBtn(true);
        Assert.True(back.activeSelf);
    }
}
