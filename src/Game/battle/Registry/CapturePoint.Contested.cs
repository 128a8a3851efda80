/*
 * Chooses where soldiers appear at a capture point while it is contested. On wake, each child of
 * the container gets a flat direction from the centre and a safe flag, stored under the child's
 * index. UpdateOwner then resets the flags and clears those facing each soldier of another team in
 * range, so GetSpawnPosition works from the latest update.
 */
namespace Game.Battle;

public partial class CapturePoint
{
    /// <summary>Each contested position remembers the side of the point it lies on.</summary>
    private void SetUpContestedPositions()
    {
        var container = contestedSpawnpointContainer;
        if (container == null) return;
        int k = container.ChildCount;
        contestedSpawnpointFlatDirection = new Vector3[k];
        contestedSpawnpointIsSafe = new bool[k];
        var centre = Transform.Position;
        for (int i = 0; i < k; i++)
        {
            contestedSpawnpointFlatDirection[i] = FlatDirection(container.GetChild(i).Position - centre);
            contestedSpawnpointIsSafe[i] = true;
        }
        HideRenderersUnder(container);
    }

    private static Vector3 FlatDirection(Vector3 v) => Mathx.SafeNormalize(new Vector3(v.X, 0f, v.Z));

    public void ClearContestedSpawnpointSafeFlags()
    {
        if (contestedSpawnpointContainer == null) return;
        Array.Fill(contestedSpawnpointIsSafe, true);
    }

    /// <summary>Positions on the attacker's side of the point (within about 37 degrees) become unsafe until the next update.</summary>
    public void UpdateContestedSpawnpointSafeFlags(Actor attacker)
    {
        if (contestedSpawnpointContainer == null) return;
        var a = FlatDirection(attacker.Position() - Transform.Position);
        for (int i = 0; i < contestedSpawnpointIsSafe.Length; i++)
        {
            // Height is dropped from both directions, so the dot product is the cosine of the
            // ground angle: an attacker at (1,0,0) leaves a position at (0.6,0,0.8) safe, as 0.6
            // is below 0.8.
            if (contestedSpawnpointIsSafe[i] && Vector3.Dot(a, contestedSpawnpointFlatDirection[i]) >= CONTESTED_SPAWNPOINT_SAFE_DOT)
                contestedSpawnpointIsSafe[i] = false;
        }
    }

    public override Vector3 GetSpawnPosition()
    {
        if (isContested && contestedSpawnpointContainer != null) return GetSafeSpawnPosition();
        return base.GetSpawnPosition();
    }

    /// <summary>The first safe contested position from a random start; the start itself when none is safe.</summary>
    public Vector3 GetSafeSpawnPosition()
    {
        var container = contestedSpawnpointContainer;
        // The smaller count keeps the index valid for both the children and the flags, even if
        // children were added or removed after wake.
        int k = container != null ? Math.Min(container.ChildCount, contestedSpawnpointIsSafe.Length) : 0;
        if (container == null || k == 0) return base.GetSpawnPosition();
        int start = Rng.Range(0, k);
        for (int n = 0; n < k; n++)
        {
            // With k = 4 and start = 3 the order is 3, 0, 1, 2.
            int i = (start + n) % k;
            if (contestedSpawnpointIsSafe[i]) return container.GetChild(i).Position;
        }
        return container.GetChild(start).Position;
    }
}
