using LevelCrossing.Tests.Audio;
using LevelCrossing.Tests.Desktop;
using LevelCrossing.Tests.Drawing;
using LevelCrossing.Tests.Packaging;
using LevelCrossing.Tests.Screens;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace LevelCrossing.Tests.Support;

/// <summary>
/// Starts the collections that take longest first (each 15-60 s, most of it waiting on a game or a package build):
/// started last, one of them would run on alone after the others are done. The assembly's shared collection of
/// in-process tests is among them. Every other collection follows in the order it came.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    const string Shared = "the in-process tests";

    static readonly string[] Longest =
    {
        PackageScript.Collection, nameof(LockedWindowInFrontTests), nameof(ParentsLockWindowTests), nameof(TitleWindowTests),
        WindowsPackage.Collection, nameof(QuestionWindowTests), Shared, nameof(StillPictureWindowTests),
        nameof(SoundCutRecordingTests), nameof(MixRecordingTests),
    };

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => Rank(c) is var r and >= 0 ? r : Longest.Length);

    // The assembly's own collection is named by xunit after the assembly's file.
    static int Rank(ITestCollection c) =>
        Array.IndexOf(Longest, c.DisplayName.StartsWith("Test collection for ", StringComparison.Ordinal) ? Shared : c.DisplayName);
}
