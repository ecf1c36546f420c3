using LevelCrossing.Tests.Audio;
using LevelCrossing.Tests.Desktop;
using LevelCrossing.Tests.Drawing;
using LevelCrossing.Tests.Packaging;
using LevelCrossing.Tests.Screens;
using LevelCrossing.Tests.Settings;
using LevelCrossing.Tests.Whole;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace LevelCrossing.Tests.Support;

/// <summary>
/// Starts the collections that take longest first, longest to shortest (the first ones 15-50 s, most of it waiting on a
/// game or a package build, down to some 6 s): started last, one of them would run on alone after the others are done.
/// The assembly's shared collection of in-process tests is among them. Every other collection follows in the order it
/// came.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    const string Shared = "the in-process tests";

    static readonly string[] Longest =
    {
        PackageScript.Collection, nameof(LockedWindowInFrontTests), nameof(ParentsLockWindowTests), nameof(TitleWindowTests),
        nameof(QuestionWindowTests), WindowsPackage.Collection, Shared, nameof(StillPictureWindowTests),
        nameof(SoundCutRecordingTests), nameof(MixRecordingTests), nameof(CameraWindowTests), nameof(SoundDeviceLossTests),
        nameof(KillSavesTests), nameof(HostileFileWindowTests), nameof(UnlockedWindowTests), nameof(OptionWindowTests),
    };

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => Rank(c) is var r and >= 0 ? r : Longest.Length);

    // The assembly's own collection is named by xunit after the assembly's file.
    static int Rank(ITestCollection c) =>
        Array.IndexOf(Longest, c.DisplayName.StartsWith("Test collection for ", StringComparison.Ordinal) ? Shared : c.DisplayName);
}
