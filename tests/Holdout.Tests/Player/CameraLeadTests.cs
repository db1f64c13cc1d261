using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Player;

public class CameraLeadTests
{
    [Theory]
    [InlineData(0f, 1f)]   // screen down: south
    [InlineData(1f, 0f)]   // screen right: east
    [InlineData(0f, -1f)]  // screen up: north
    public void TheCameraFramesAheadOfTheWayThePlayerWalksAndSettlesBackAtRest(float screenX, float screenY)
    {
        using var d = new PlaygroundDriver();
        var vcam = d.Level.playerCamera;
        var lead = vcam.GetComponent<CameraLead>();
        d.Settle(1f);
        Assert.True(Vector3.Distance(lead.restLead, vcam.lookAtOffset) < 0.05f, $"at rest the camera aims {vcam.lookAtOffset} from the player");

        d.Host.PointerDown(PlaygroundDriver.ScreenCentre);
        d.Host.Step();
        d.Host.PointerMove(PlaygroundDriver.ScreenCentre + new Vector2(screenX, screenY) * 150f);
        var start = d.PlayerPosition;
        var aims = new List<Vector3>();
        var places = new List<Vector3>();
        for (int i = 0; i < 120; i++)
        {
            d.Host.Step();
            aims.Add(vcam.lookAtOffset);
            places.Add(vcam.transform.position - d.PlayerPosition - lead.baseOffset);
        }
        var walked = d.PlayerPosition - start;
        walked.Y = 0f;
        Assert.True(walked.Length() > 4f, $"the player walked only {walked}");
        var way = Vector3.Normalize(walked);
        // On the way (a wall may end it) the aim and the camera itself lead along the walk, by most of the lead.
        float aimed = aims.Max(a => Vector3.Dot(a, way));
        float stood = places.Max(a => Vector3.Dot(a, way));
        Assert.True(aimed > lead.moveLead * 0.7f, $"walking {way} the camera aimed at most {aimed} ahead of the player");
        Assert.True(stood > 1f, $"walking {way} the camera stood at most {stood} ahead of its resting place");

        d.Release();
        d.Settle(3f);
        Assert.True(Vector3.Distance(lead.restLead, vcam.lookAtOffset) < 0.1f, $"after the walk the camera aims {vcam.lookAtOffset} from the player");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void WhatLiesAheadOfThePlayerShowsBelowTheMoneyCounterOnTallAndWideScreens(int width, int height)
    {
        using var d = new PlaygroundDriver();
        d.World.Screen.width = width;
        d.World.Screen.height = height;
        d.Settle(1.5f);
        // The safe area of the arrow is the view between the counters at the top and the buttons at the bottom.
        var clear = d.Level.onboarding.arrowSafeArea.WorldRect;
        foreach (var ahead in new[] { 4f, 12f, 18f })
        {
            var p = Camera.main.WorldToScreenPoint(d.PlayerPosition + new Vector3(0f, 0f, ahead));
            Assert.True(p.Y > clear.yMin && p.Y < clear.yMax, $"{width}x{height}: the ground {ahead} m ahead is at y {p.Y}, outside {clear.yMin}..{clear.yMax}");
        }
        // The player stays in the lower middle of the view, clear of the hint line at the bottom.
        var feet = Camera.main.WorldToScreenPoint(d.PlayerPosition);
        Assert.InRange(feet.Y / height, 0.5f, 0.75f);
        // On a wide window it stands just over the buttons, so the lower part of the view is not the ground behind it.
        if (width > height) Assert.True(feet.Y / height > 0.7f, $"{width}x{height}: the player stands at {feet.Y / height} of the height");
    }
}
