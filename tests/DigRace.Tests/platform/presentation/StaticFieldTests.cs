/*
 * Checks the field that merges still mesh renderers into chunks of vertices and leaves others to
 * be drawn on their own. A test builds a scene of blocks, makes a StaticField over it and calls
 * Frames until the blocks have kept still long enough to join. It then changes a block, updates
 * again and reads the chunks: members, version, and the vertices per direction in the opaque and
 * blended passes. Blocks are unit cubes, so a face that is kept counts 6 vertices for each layer
 * written.
 */
using System.Numerics;
using DigRace.Game.Content.Art;
using DigRace.Platform.Hosting;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Presentation;

public class StaticFieldTests
{
    /// <summary>
    /// Indices into a chunk's per-direction groups, in both passes. They are not the order in which
    /// the groups are laid out for drawing, which starts with +z and ends with -z.
    /// </summary>
    private const int PlusX = 0, MinusX = 1, PlusZ = 4, MinusZ = 5;

    /// <summary>
    /// Without materials the block gets a grey one of its own, made anew per call, so that changing
    /// one block's material can't touch another's.
    /// </summary>
    private static MeshRenderer Block(Scene scene, SceneObject? parent, Vector3 position, params Material[] materials)
    {
        var obj = scene.CreateObject("Block", parent);
        obj.LocalPosition = position;
        return obj.AddComponent<MeshRenderer>(r => r.SharedMaterials = materials.Length > 0 ? [.. materials] : [new Material("Stone", Color.Gray)]);
    }

    /// <summary>
    /// The alpha decides the pass: at 1 the crack layer is opaque and hides what lies under it,
    /// below 1 it goes to the blended pass and the layer beneath stays.
    /// </summary>
    private static Material Cracked(int stage, float alpha = 1f)
    {
        var material = new Material("Cracks", new Color(1f, 1f, 1f, alpha));
        material.SetTexture(Material.BaseMap, BlockFaces.Crack(stage));
        return material;
    }

    /// <summary>Steps the scene and updates the field once a frame, as the window host does.</summary>
    private static void Frames(HeadlessHost host, StaticField field, int frames = StaticField.SettleFrames + 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The step comes first so that the update sees where this frame has left the objects.
            // The default count is one more than the settling time, enough for a still block to
            // have joined.
            host.StepFrame();
            field.Update();
        }
    }

    /// <summary>Vertices per direction, both passes.</summary>
    private static int[] GroupVertices(StaticChunk chunk) => chunk.Opaque.Zip(chunk.Blended, (o, b) => o.VertexCount + b.VertexCount).ToArray();

    [Fact]
    public void StillRenderersWithoutBodies_JoinChunks_OthersAreDrawnOnTheirOwn()
    {
        MeshRenderer still = null!, moved = null!, carried = null!, hidden = null!, coin = null!;
        using var host = TestWorld.Start(scene =>
        {
            // Two layers, plain colour and crack picture, show that a renderer with several
            // materials can join as well.
            still = Block(scene, null, new Vector3(0, 0, 0), new Material("Dirt", Color.Red), Cracked(0));
            moved = Block(scene, null, new Vector3(3, 0, 0));
            moved.Object.AddComponent<Mover>();
            var body = scene.CreateObject("Machine");
            // The body sits on the parent, not on the block, so a body further up has to keep the
            // block out too, even one that is kinematic and not moving.
            body.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            carried = Block(scene, body, new Vector3(6, 0, 0));
            hidden = Block(scene, null, new Vector3(9, 0, 0));
            hidden.Visible = false;
            var picture = new Material("Coin");
            picture.SetTexture(Material.BaseMap, GameArt.Coin());
            // This block neither moves nor has a body, so its picture is all that sets it apart
            // from the one that joins.
            coin = Block(scene, null, new Vector3(12, 0, 0), picture);
        });
        var field = new StaticField(host.Scene);

        // One update short of the settling time. The two that follow bring the total to
        // SettleFrames + 1.
        Frames(host, field, StaticField.SettleFrames - 1);
        Assert.False(field.IsBatched(still), "a renderer has to keep still for a while first");
        Assert.Contains(still, field.Loose);

        Frames(host, field, 2);
        Assert.True(field.IsBatched(still));
        Assert.DoesNotContain(still, field.Loose);
        foreach (var loose in new[] { moved, carried, coin })
        {
            Assert.False(field.IsBatched(loose), loose.Object.Name);
            Assert.Contains(loose, field.Loose);
        }
        // Hidden means in neither place: not batched, and not in the list of those drawn on their
        // own.
        Assert.False(field.IsBatched(hidden));
        Assert.DoesNotContain(hidden, field.Loose);
    }

    [Theory]
    [InlineData("crack picture", true)]
    [InlineData("colour", true)]
    [InlineData("material list", true)]
    [InlineData("hidden", false)]
    [InlineData("deactivated", false)]
    [InlineData("removed", false)]
    [InlineData("moved", false)]
    public void AChangedMember_RebuildsItsChunkOnly(string change, bool staysBatched)
    {
        MeshRenderer a = null!, far = null!;
        using var host = TestWorld.Start(scene =>
        {
            a = Block(scene, null, new Vector3(0, 0, 0), new Material("Dirt", Color.Red), Cracked(0, alpha: 0.5f));
            // At 40 units away this block falls in another chunk, whose version shows whether a
            // change spreads further than it should.
            far = Block(scene, null, new Vector3(40, 0, 0));
        });
        var field = new StaticField(host.Scene);
        Frames(host, field);
        var chunk = field.Chunks.Single(c => c.Members.Any(m => m.Renderer == a));
        var farChunk = field.Chunks.Single(c => c.Members.Any(m => m.Renderer == far));
        // Taken before the change, as the chunk object stays the same and its contents are
        // rewritten.
        var (version, farVersion, colours) = (chunk.Version, farChunk.Version, chunk.Opaque[PlusZ].Colors[..48]);

        switch (change)
        {
            case "crack picture": a.SharedMaterials[1].SetTexture(Material.BaseMap, BlockFaces.Crack(2)); break;
            case "colour": a.SharedMaterials[0].Color = Color.Green; break;
            case "material list": a.SharedMaterials = [new Material("Sand", Color.Yellow)]; break;
            case "hidden": a.Visible = false; break;
            case "deactivated": a.Object.SetActive(false); break;
            case "removed": a.Object.Remove(); break;
            case "moved": a.Object.Position += Vector3.UnitY * 0.25f; break;
        }
        // A single update has to notice the change, without any call that tells the field about
        // it.
        Frames(host, field, 1);

        // Exactly one more: the change costs one rebuild, and the far chunk none.
        Assert.Equal(version + 1, chunk.Version);
        Assert.Equal(farVersion, farChunk.Version);
        Assert.Equal(staysBatched, field.IsBatched(a));
        if (staysBatched)
        {
            // A new crack picture changes texture coordinates and not colours, so the colour
            // comparison is skipped for it and the version alone shows the rebuild.
            var uvs = change == "crack picture";
            Assert.True(uvs || !colours.SequenceEqual(chunk.Opaque[PlusZ].Colors[..48]), "the rebuilt chunk shows the new look");
        }
        else Assert.Empty(chunk.Members);
        // A moved block is still visible and has to settle again, so it is drawn on its own
        // meanwhile. The hidden, deactivated and removed ones are not drawn, and those that stayed
        // are in the chunk.
        Assert.Equal(change == "moved", field.Loose.Contains(a));
    }

    [Fact]
    public void ABatchedMemberThatComesBack_RejoinsAtOnce_AndAChangedTextureMovesItsAtlasRegion()
    {
        MeshRenderer a = null!;
        using var host = TestWorld.Start(scene => a = Block(scene, null, Vector3.Zero, Cracked(0)));
        var field = new StaticField(host.Scene);
        Frames(host, field);
        var chunk = field.Chunks.Single();
        // Twelve numbers are the six corners of the front face, two coordinates each.
        var uvs = chunk.Opaque[PlusZ].Uvs[..12];

        a.Object.SetActive(false);
        Frames(host, field, 1);
        a.Object.SetActive(true);
        // One frame is less than the settling time, so joining here means that the field has
        // remembered the block and its place.
        Frames(host, field, 1);
        Assert.True(field.IsBatched(a), "a block reactivated where it was needs no new wait");
        // Read through the chunk found before the block went, so the block must have come back to
        // that same chunk with the same atlas region.
        Assert.Equal(uvs, chunk.Opaque[PlusZ].Uvs[..12]);

        a.SharedMaterials[0].SetTexture(Material.BaseMap, BlockFaces.Crack(3));
        Frames(host, field, 1);
        Assert.True(field.IsBatched(a));
        Assert.NotEqual(uvs, chunk.Opaque[PlusZ].Uvs[..12]);
    }

    [Fact]
    public void FacesBetweenOpaqueNeighbours_AreLeftOut_AndComeBackWhenTheNeighbourGoes()
    {
        // Centres 15 and 16 fall in neighbouring chunks; 17 is glass, which hides nothing.
        MeshRenderer left = null!, middle = null!, glass = null!;
        using var host = TestWorld.Start(scene =>
        {
            left = Block(scene, null, new Vector3(15, 0, 0));
            // The neighbour search has to cross the chunk border here, or the faces between 15 and
            // 16 would both be kept.
            middle = Block(scene, null, new Vector3(16, 0, 0));
            glass = Block(scene, null, new Vector3(17, 0, 0), new Material("Glass", new Color(1f, 1f, 1f, 0.5f)));
        });
        var field = new StaticField(host.Scene);
        Frames(host, field);
        var leftChunk = field.Chunks.Single(c => c.Members.Any(m => m.Renderer == left));
        var rightChunk = field.Chunks.Single(c => c.Members.Any(m => m.Renderer == middle));
        Assert.NotSame(leftChunk, rightChunk);

        // Left: its +x face touches the middle block. Middle: -x touches left, +x touches glass (glass hides nothing).
        // Glass: its -x face touches the opaque middle block.
        Assert.Equal([0, 6, 6, 6, 6, 6, 0], GroupVertices(leftChunk));
        // Middle and glass add up to 12 wherever both faces are bare. For +x the middle one counts
        // as well, since glass doesn't cover it; for -x both touch an opaque block and nothing is
        // left.
        Assert.Equal([12, 0, 12, 12, 12, 12, 0], GroupVertices(rightChunk));

        middle.Object.Remove();
        Frames(host, field, 1);
        // The left chunk lost no member, yet it must be rebuilt, because the removed block had
        // covered its +x face. The right chunk now holds the glass alone, with all six faces bare.
        Assert.Equal([6, 6, 6, 6, 6, 6, 0], GroupVertices(leftChunk));
        Assert.Equal([6, 6, 6, 6, 6, 6, 0], GroupVertices(rightChunk));
    }

    [Fact]
    public void AMemberLargerThanAChunk_IsAChunkOfItsOwn_ThatItGetsBackWhenItReturns()
    {
        // An earth panel behind a few blocks: drawn after them, what they cover of it is never shaded.
        MeshRenderer earth = null!, block = null!;
        using var host = TestWorld.Start(scene =>
        {
            // Both centres lie in the same cell of space.
            block = Block(scene, null, new Vector3(2, 0, -1.5f));
            earth = Block(scene, null, new Vector3(0, 0, -3f));
            // Scaled to 40 by 60 by 1 around z = -3, the panel reaches from -3.5 to -2.5, clear of
            // the block, which begins at -2.
            earth.Object.LocalScale = new Vector3(40f, 60f, 1f);
        });
        var field = new StaticField(host.Scene);
        Frames(host, field);
        var alone = field.Chunks.Single(c => c.Members.Any(m => m.Renderer == earth));
        Assert.Single(alone.Members);
        Assert.DoesNotContain(field.Chunks.Single(c => c.Members.Any(m => m.Renderer == block)).Members, m => m.Renderer == earth);
        Assert.True(alone.Bounds.Max.Z < block.Object.Position.Z, "the chunk's box is the panel's own, behind the block");

        var chunks = field.Chunks.Count;
        // Going and coming back three times would raise the count if each return made a new chunk
        // and left the old one behind.
        for (var i = 0; i < 3; i++)
        {
            earth.Object.SetActive(false);
            Frames(host, field, 1);
            earth.Object.SetActive(true);
            Frames(host, field, 1);
        }
        Assert.True(field.IsBatched(earth));
        Assert.Equal(chunks, field.Chunks.Count);
    }

    [Fact]
    public void EveryLayerIsWrittenInListOrder_AndLayersUnderAnOpaqueOneAreLeftOut()
    {
        MeshRenderer seeThrough = null!, covered = null!;
        using var host = TestWorld.Start(scene =>
        {
            // The tint has alpha 0.5, so both layers must be written: dirt in the opaque pass,
            // tint in the blended one.
            seeThrough = Block(scene, null, new Vector3(0, 0, 0), new Material("Dirt", Color.Red), new Material("Tint", new Color(0f, 0f, 1f, 0.5f)));
            covered = Block(scene, null, new Vector3(30, 0, 0), new Material("Dirt", Color.Red), Cracked(1));
        });
        var field = new StaticField(host.Scene);
        Frames(host, field);

        // The opaque base is drawn first, the see-through tint after it at the very same corners.
        var chunk = field.Chunks.Single(c => c.Members.Any(m => m.Renderer == seeThrough));
        var (front, tint) = (chunk.Opaque[PlusZ], chunk.Blended[PlusZ]);
        Assert.Equal((6, 6), (front.VertexCount, tint.VertexCount));
        var lit = SceneLighting.Light(Vector3.UnitZ);
        Assert.Equal(new byte[] { SceneLighting.Channel(1f, lit), 0, 0, 255 }, front.Colors[..4]);
        // Light scales the colour channels but not the alpha: 0.5 of 255 is 127.5, stored as 127.
        Assert.Equal(new byte[] { 0, 0, SceneLighting.Channel(1f, lit), 127 }, tint.Colors[..4]);
        // Eighteen numbers are six corners of three coordinates. Equal values put both layers at
        // the same depth.
        Assert.Equal(front.Positions[..18], tint.Positions[..18]);

        var coveredChunk = field.Chunks.Single(c => c.Members.Any(m => m.Renderer == covered));
        // Six corners and not twelve: the opaque crack layer covers the dirt, so just one layer is
        // written.
        Assert.Equal((6, 0), (coveredChunk.Opaque[PlusZ].VertexCount, coveredChunk.Blended[PlusZ].VertexCount));
        Assert.Equal(SceneLighting.Channel(1f, lit), coveredChunk.Opaque[PlusZ].Colors[0]);
    }

    [Fact]
    public void OnlySurfacesFacingTheEyeAreDrawn()
    {
        using var host = TestWorld.Start(scene =>
        {
            // Spaced apart, so no face is hidden by a neighbour.
            for (var i = 0; i < 4; i++) Block(scene, null, new Vector3(2 * i, 0, 0));
        });
        var field = new StaticField(host.Scene);
        Frames(host, field);
        var chunk = field.Chunks.Single();
        var plusX = chunk.Opaque[PlusX];

        // +x faces at x = 0.5, 2.5, 4.5, 6.5: an eye at x = 3 sees the first two from the front.
        Assert.Equal(12, plusX.VisibleVertices(new Vector3(3, 0, 10), orthographic: false, -Vector3.UnitZ));
        Assert.Equal(0, plusX.VisibleVertices(new Vector3(-1, 0, 10), orthographic: false, -Vector3.UnitZ));
        // -x faces at x = -0.5, 1.5, 3.5, 5.5: the eye sees the two to its right.
        Assert.Equal(12, chunk.Opaque[MinusX].VisibleVertices(new Vector3(3, 0, 10), orthographic: false, -Vector3.UnitZ));
        // In an orthographic view the direction counts: looking along -z shows all four +z faces
        // and none of the -z ones.
        Assert.Equal(24, chunk.Opaque[PlusZ].VisibleVertices(new Vector3(3, 0, 10), orthographic: true, -Vector3.UnitZ));
        Assert.Equal(0, chunk.Opaque[MinusZ].VisibleVertices(new Vector3(3, 0, 10), orthographic: true, -Vector3.UnitZ));

        // Laid out +z, +x, -x, +y, -y, other, -z: an eye in front and above stops after the +y faces.
        Assert.Equal(4 * 24, chunk.VisiblePrefix(ChunkPass.Opaque, new Vector3(3, 5, 10), orthographic: false, -Vector3.UnitZ));
        Assert.Equal(6 * 24, chunk.VertexCount(ChunkPass.Opaque));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SteadyFrames_AllocateNothing(bool tiled)
    {
        var cracks = new List<Material>();
        SceneObject root = null!;
        using var host = TestWorld.Start(scene =>
        {
            root = scene.CreateObject("Field");
            // Twenty blocks a side reach past the chunk border at 16, so the wear below touches
            // several chunks and faces on both sides of a border.
            for (var x = 0; x < 20; x++)
                for (var y = 0; y < 20; y++)
                {
                    var crack = Cracked(0);
                    cracks.Add(crack);
                    Block(scene, root, new Vector3(x, y, 0), new Material("Dirt", Color.Red), crack);
                }
        });
        var field = new StaticField(host.Scene) { Tiled = tiled };
        Frames(host, field);
        SceneObject? broken = null;
        void Wear(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // 37 shares no factor with the 400 blocks, so a run of up to 400 frames wears a
                // different block each time, while the pictures go round the four stages.
                cracks[i * 37 % cracks.Count].SetTexture(Material.BaseMap, BlockFaces.Crack(i % 4));
                if (i % 10 == 0)
                {
                    // A block breaks and the one broken before comes back, baring and covering the faces around it.
                    broken?.SetActive(true);
                    broken = root.Children[i * 53 % root.Children.Count];
                    broken.SetActive(false);
                }
                // The host is not stepped here, which keeps the scene's own work out of the
                // measurement.
                field.Update();
            }
        }
        // Warms up first, so that buffers have grown and the code has run before anything is
        // counted.
        Wear(50);
        // Counted for this thread alone, so tests running beside this one don't add to the number.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Wear(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Mover : Component
    {
        /// <summary>
        /// Shifts the block a little every frame, so it never settles.
        /// </summary>
        protected override void OnFrame() => Object.Position += Vector3.UnitY * 0.01f;
    }
}
