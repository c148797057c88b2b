using Engine.Backend;
using TessaroApp.Game.ImageSets;
using TessaroCore.Data;
using VarnokPuzzle.Board;

namespace TessaroApp.Tests.Game;

/// <summary>Reading an image set's folder: which files become faces, which is the base, and what fails.</summary>
public sealed class PaiSpriteSetTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tessaro-sprites-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Kind_names_become_faces_other_names_are_skipped_and_a_missing_kind_is_not_found()
    {
        var folder = SetFolder(PaiImageSet.Typhoon);
        Copy("M1", folder, "M1");
        Copy("W4", folder, "W4");
        Copy("PaiBase", folder, "PaiBase");
        // Neither a kind's member name nor the base: a stray picture, a number (which would parse as a kind's value)
        // and a name in the wrong case.
        Copy("M2", folder, "Preview");
        Copy("M2", folder, "5");
        Copy("M2", folder, "p1");

        var set = PaiSpriteSet.Load(new HeadlessBackend(), PaiImageSet.Typhoon, _root);

        Assert.Equal([Pai.M1, Pai.W4], set.Faces.Keys.Order());
        Assert.Equal("PaiBase", set.PaiBase.Name);
        Assert.Equal("W4", set.GetFace(Pai.W4).Name);
        Assert.Throws<KeyNotFoundException>(() => set.GetFace(Pai.P1));
    }

    [Fact]
    public void A_folder_without_a_base_fails_to_load()
    {
        var folder = SetFolder(PaiImageSet.BroomTree);
        Copy("M1", folder, "M1");

        Assert.Throws<InvalidOperationException>(() => PaiSpriteSet.Load(new HeadlessBackend(), PaiImageSet.BroomTree, _root));
        Assert.Throws<InvalidOperationException>(() => PaiSpriteSet.Load(new HeadlessBackend(), PaiImageSet.WildGinger, _root));
    }

    private string SetFolder(PaiImageSet set)
    {
        var folder = Path.Combine(_root, PaiSpriteSet.GetResourcePath(set));
        Directory.CreateDirectory(folder);
        return folder;
    }

    // The shipped Default pictures stand in for a set's files.
    private static void Copy(string shippedName, string folder, string name)
    {
        var shipped = Path.Combine(TessaroApp.Shell.Common.AppAssets.Root, PaiSpriteSet.GetResourcePath(PaiImageSet.Default), shippedName + ".png");
        File.Copy(shipped, Path.Combine(folder, name + ".png"));
    }
}
