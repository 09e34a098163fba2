/*
 * Lists the ways a UIElement appears or disappears; None skips the tween.
 */
namespace Kivora.Engine.UI;

public enum UIAnimation { None, Fade, SlideFromLeft, SlideFromRight, SlideFromTop, SlideFromBottom, Scale }
