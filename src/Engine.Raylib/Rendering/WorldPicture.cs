/*
 * Records the inputs of one frame as a run of values in a fixed order, so that two frames can be
 * compared without drawing either. Write starts the record and passes the same FrameContent
 * through a scene half and a user-interface half, which walk their lists in order and share one
 * helper for textures. No state is kept here between calls; the result lives in the FrameContent.
 * Values are added without labels, so nulls, flags and list counts go in ahead of whatever they
 * cause to be skipped or repeated.
 */
namespace Engine.Raylib;

/// <summary>
/// Writes into a <see cref="FrameContent"/> every value the renderer reads to draw a world: the window's size and
/// focus, the edge smoothing, the camera and lights, each mesh renderer's mesh (by identity and version), material and pose, each line's
/// points, colours and widths, each live particle, and each drawn user-interface element with its transform, colour,
/// shape, texture (by identity and version, so a video's new frame counts), label layout and caret. Whatever moves,
/// fades, blinks, swells on hover or plays changes one of these; a frame that writes the same values as the one on
/// screen would draw the same pixels. A value the drawers come to read must be written here too.
/// </summary>
internal static class WorldPicture
{
    /// <summary>
    /// The scene and the interface are written independently: a world without a camera still gets
    /// its interface recorded.
    /// </summary>
    public static void Write(World world, FrameContent content, int width, int height, bool focused)
    {
        content.Begin();
        content.Add(width);
        content.Add(height);
        content.Add(focused);
        content.Add(RenderSettings.SmoothEdgesOn);
        WriteScene(world, content);
        WriteUi(world, content);
    }

    /// <summary>
    /// Stops at the first missing piece, but only after recording that it is missing, so a camera
    /// or registry that appears later changes the record. The background colour goes in before the
    /// registry is looked up, so it counts even when there is nothing to draw over it.
    /// </summary>
    private static void WriteScene(World world, FrameContent content)
    {
        var camera = Camera.Main;
        content.AddObject(camera);
        if (camera is null) return;
        content.Add(camera.BackgroundColor);
        var registry = world.FindSystem<RenderRegistry>();
        content.AddObject(registry);
        if (registry is null) return;
        content.Add(camera.ViewMatrix);
        content.Add(camera.ProjectionMatrix);
        content.Add(camera.Transform.LocalToWorld);
        content.Add(camera.Orthographic);
        content.Add(RenderSettings.AmbientColor);
        var lights = registry.Lights;
        // The count leads the items, here and in the lists below, so that the values of one list
        // cannot pass for those of the next.
        content.Add(lights.Count);
        for (var i = 0; i < lights.Count; i++)
        {
            content.Add(lights[i].Direction);
            content.Add(lights[i].Color);
            content.Add(lights[i].Intensity);
        }
        WriteMeshes(registry.MeshRenderers, content);
        WriteLines(registry.LineRenderers, content);
        WriteParticles(registry.ParticleSystems, content);
    }

    private static void WriteMeshes(IReadOnlyList<MeshRenderer> renderers, FrameContent content)
    {
        content.Add(renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.Mesh;
            content.AddObject(mesh);
            // The geometry itself is not written, so an edit inside the same mesh object shows up
            // here only through its Version.
            content.Add(mesh?.Version ?? 0);
            // Only the first material is read; changes to further ones leave the record as it was.
            var material = renderer.Materials.Count > 0 ? renderer.Materials[0] : null;
            content.AddObject(material);
            // Both identities are already in, so assigning the missing mesh or material later
            // still alters the record, while the pose of such a renderer does not.
            if (mesh is null || material is null) continue;
            content.Add(material.Color);
            content.Add(material.Emission);
            WriteTexture(material.Texture, content);
            content.Add(renderer.Transform.LocalToWorld);
        }
    }

    private static void WriteLines(IReadOnlyList<LineRenderer> lines, FrameContent content)
    {
        content.Add(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            content.Add(line.PositionCount);
            // A line needs two points to have a segment. With 0 or 1 only the count is kept, so
            // recolouring a one-point line changes nothing, but its second point turns the count
            // from 1 to 2 and brings in the rest.
            if (line.PositionCount < 2) continue;
            content.Add(line.StartColor);
            content.Add(line.EndColor);
            content.Add(line.StartWidth);
            content.Add(line.EndWidth);
            for (var p = 0; p < line.PositionCount; p++) content.Add(line.WorldPosition(p));
        }
    }

    private static void WriteParticles(IReadOnlyList<ParticleSystem> systems, FrameContent content)
    {
        content.Add(systems.Count);
        for (var s = 0; s < systems.Count; s++)
        {
            var particles = systems[s].LiveParticles;
            content.Add(particles.Length);
            for (var i = 0; i < particles.Length; i++)
            {
                // Taken by reference to avoid copying each particle.
                ref readonly var particle = ref particles[i];
                content.Add(particle.Position);
                content.Add(particle.Size);
                content.Add(particle.Color);
                content.Add(particle.Rotation);
            }
        }
    }

    private static void WriteUi(World world, FrameContent content)
    {
        var ui = world.FindSystem<UiSystem>();
        content.AddObject(ui);
        if (ui is null) return;
        var canvases = ui.Canvases;
        content.Add(canvases.Count);
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            var viewport = canvas.Viewport;
            content.Add(viewport.CanvasSize);
            content.Add(viewport.Scale);
            content.Add(viewport.Offset);
            var graphics = canvas.Graphics;
            content.Add(graphics.Count);
            for (var g = 0; g < graphics.Count; g++)
            {
                var graphic = graphics[g];
                // An inactive or fully transparent graphic adds just its identity and false, so
                // moving it while hidden leaves the record alone. A fade from alpha 0.1 to 0 flips
                // the flag and drops the remaining values.
                var drawn = graphic.IsActiveAndEnabled && graphic.DrawColor.A > 0f;
                content.AddObject(graphic);
                content.Add(drawn);
                if (drawn) WriteGraphic(graphic, content);
            }
        }
    }

    private static void WriteGraphic(Graphic graphic, FrameContent content)
    {
        content.Add(graphic.DrawColor);
        content.Add(graphic.RectTransform.Transform.LocalToWorld);
        var rect = graphic.RectTransform.Rect;
        content.Add(rect.XMin);
        content.Add(rect.YMin);
        content.Add(rect.Width);
        content.Add(rect.Height);
        // Graphics of other types add only the shared colour, transform and rectangle above; a new
        // type with its own look needs a case here.
        switch (graphic)
        {
            case Image image:
                content.Add((int)image.Fill);
                content.Add(image.FillAmount);
                content.Add(image.FillFromEnd);
                content.Add(image.CornerRadius);
                WriteTexture(image.Texture, content);
                break;
            case Text text:
                // The string is not written, so a changed label is noticed only if this revision
                // changes with it.
                content.Add(text.LayoutRevision);
                // The parent search also finds the field from its other labels; the comparison
                // keeps the caret values to the one text the field edits.
                if (text.GetComponentInParent<InputField>() is { } field && field.TextComponent == text)
                {
                    content.Add(field.IsFocused);
                    content.Add(field.CaretVisible);
                    content.Add(field.CaretPosition);
                }
                break;
        }
    }

    /// <summary>
    /// A missing texture writes null and 0, so two values go in either way, and the identity still
    /// tells it from a texture at version 0.
    /// </summary>
    private static void WriteTexture(Texture2D? texture, FrameContent content)
    {
        content.AddObject(texture);
        content.Add(texture?.Version ?? 0);
    }
}
