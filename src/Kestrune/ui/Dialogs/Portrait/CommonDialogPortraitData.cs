/*
 * Holds the text shown above the portrait picture.
 */
using Kestrune.Engine;

namespace Kestrune;

public readonly record struct CommonDialogPortraitData(string TextTop);
