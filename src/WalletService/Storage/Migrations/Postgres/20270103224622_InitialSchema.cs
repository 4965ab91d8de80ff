/*
 * Creates the wallet's PostgreSQL schema in Up and removes it in Down. The tables fall into three
 * groups: ASP.NET Identity users and roles, OpenIddict clients and tokens, and the wallet's own
 * floats, fundings and payments. Up creates referenced tables before the tables whose foreign keys
 * point at them, then adds the indexes; Down drops the referencing tables first. Several
 * guarantees the payment code leans on live here, above all the unique (ClientId, IdempotencyKey)
 * index and the check that keeps a float from going negative. EF Core records an applied migration
 * by its id and won't run it again, so a database that already has it gets schema changes only
 * through a later migration.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace WalletService.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class InitialSchema : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Created ahead of AspNetRoleClaims and AspNetUserRoles, whose foreign keys need this
            // table to exist.
            migrationBuilder.CreateTable(
                name: "AspNetRoles",
                columns: table => new
                {
                    Id = table.Column<string>(type: "text", nullable: false),
                    Name = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: true),
                    NormalizedName = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: true),
                    ConcurrencyStamp = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_AspNetRoles", x => x.Id);
                });

            // The accounts that payments credit. Balance is a whole number of sats and has no
            // column default, so an insert must supply it. PaymentLedger raises it with a single
            // UPDATE that adds to the stored value, so concurrent credits add up instead of
            // overwriting each other. GamerTag keeps the display form, while NormalizedGamerTag is
            // the form that look-ups by gamertag compare against.
            migrationBuilder.CreateTable(
                name: "AspNetUsers",
                columns: table => new
                {
                    Id = table.Column<string>(type: "text", nullable: false),
                    GamerTag = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    NormalizedGamerTag = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    Balance = table.Column<long>(type: "bigint", nullable: false),
                    UserName = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: true),
                    NormalizedUserName = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: true),
                    Email = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: true),
                    NormalizedEmail = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: true),
                    EmailConfirmed = table.Column<bool>(type: "boolean", nullable: false),
                    PasswordHash = table.Column<string>(type: "text", nullable: true),
                    SecurityStamp = table.Column<string>(type: "text", nullable: true),
                    ConcurrencyStamp = table.Column<string>(type: "text", nullable: true),
                    PhoneNumber = table.Column<string>(type: "text", nullable: true),
                    PhoneNumberConfirmed = table.Column<bool>(type: "boolean", nullable: false),
                    TwoFactorEnabled = table.Column<bool>(type: "boolean", nullable: false),
                    LockoutEnd = table.Column<DateTimeOffset>(type: "timestamp with time zone", nullable: true),
                    LockoutEnabled = table.Column<bool>(type: "boolean", nullable: false),
                    AccessFailedCount = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_AspNetUsers", x => x.Id);
                });

            // Holds one row per client with the sats it can still pay out. ClientId is a plain
            // string with no foreign key to OpenIddictApplications, so the database neither
            // requires a matching application nor removes the float when one is deleted.
            migrationBuilder.CreateTable(
                name: "ClientFloats",
                columns: table => new
                {
                    ClientId = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    Balance = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // With the client id as the key there can be only one float per client, so a
                    // draw has a single row to change and concurrent draws for one client contend
                    // for the same row.
                    table.PrimaryKey("PK_ClientFloats", x => x.ClientId);
                    // Backs up the float's rule in the database itself: a write that would leave a
                    // negative balance fails, whichever code issues it. With 500 left, drawing 500
                    // gives 0 and is accepted, while drawing 600 would give -100 and is rejected.
                    // The inner quotes are needed because PostgreSQL folds unquoted names to lower
                    // case and would look for a column called balance.
                    table.CheckConstraint("CK_ClientFloats_Balance", "\"Balance\" >= 0");
                });

            // One row for each amount added to a client's float, kept apart from the running total
            // in ClientFloats. The identity column numbers the rows, and the unique index on
            // client and key, created further down, stops one funding from being entered twice.
            migrationBuilder.CreateTable(
                name: "FloatFundings",
                columns: table => new
                {
                    Sequence = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    ClientId = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    IdempotencyKey = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    Amount = table.Column<long>(type: "bigint", nullable: false),
                    Source = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_FloatFundings", x => x.Sequence);
                });

            // Registered OAuth clients. It has to exist before the authorizations and tokens
            // tables, which both reference it. OpenIddict keeps its collections, such as
            // Permissions and RedirectUris, as JSON in the text columns, so they can't be joined
            // or constrained like ordinary rows. ConcurrencyToken lets it detect that another
            // writer changed the row since it was read.
            migrationBuilder.CreateTable(
                name: "OpenIddictApplications",
                columns: table => new
                {
                    Id = table.Column<string>(type: "text", nullable: false),
                    ApplicationType = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    ClientId = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: true),
                    ClientSecret = table.Column<string>(type: "text", nullable: true),
                    ClientType = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    ConcurrencyToken = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    ConsentType = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    DisplayName = table.Column<string>(type: "text", nullable: true),
                    DisplayNames = table.Column<string>(type: "text", nullable: true),
                    JsonWebKeySet = table.Column<string>(type: "text", nullable: true),
                    Permissions = table.Column<string>(type: "text", nullable: true),
                    PostLogoutRedirectUris = table.Column<string>(type: "text", nullable: true),
                    Properties = table.Column<string>(type: "text", nullable: true),
                    RedirectUris = table.Column<string>(type: "text", nullable: true),
                    Requirements = table.Column<string>(type: "text", nullable: true),
                    Settings = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_OpenIddictApplications", x => x.Id);
                });

            // Stands alone: no foreign key leads to or from this table, so its place among the
            // creates and drops is free.
            migrationBuilder.CreateTable(
                name: "OpenIddictScopes",
                columns: table => new
                {
                    Id = table.Column<string>(type: "text", nullable: false),
                    ConcurrencyToken = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    Description = table.Column<string>(type: "text", nullable: true),
                    Descriptions = table.Column<string>(type: "text", nullable: true),
                    DisplayName = table.Column<string>(type: "text", nullable: true),
                    DisplayNames = table.Column<string>(type: "text", nullable: true),
                    Name = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: true),
                    Properties = table.Column<string>(type: "text", nullable: true),
                    Resources = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_OpenIddictScopes", x => x.Id);
                });

            // The record of payments, completed and failed alike; FailureReason is null for a
            // completed one. The 200 and 500 character limits on IdempotencyKey and Description
            // match MaxKeyLength and MaxDescriptionLength in PaymentRequest; raising those
            // constants without widening the columns would make PostgreSQL reject the longer
            // values on insert. AccountId and GamerTag are copied from the account when the
            // payment is made and carry no foreign key, so the row outlives a deleted account.
            // CreatedAt is a timestamp with time zone, for which Npgsql expects UTC values, as the
            // ledger supplies.
            migrationBuilder.CreateTable(
                name: "Payments",
                columns: table => new
                {
                    Sequence = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Id = table.Column<Guid>(type: "uuid", nullable: false),
                    ClientId = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    IdempotencyKey = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    AccountId = table.Column<string>(type: "character varying(450)", maxLength: 450, nullable: false),
                    GamerTag = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    Amount = table.Column<long>(type: "bigint", nullable: false),
                    Status = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    FailureReason = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: true),
                    Description = table.Column<string>(type: "character varying(500)", maxLength: 500, nullable: true),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // The database-assigned Sequence is the key and gives the newest-first order
                    // in PaymentLedger.ReceivedAsync, where CreatedAt could tie. Numbers may have
                    // gaps, because an insert that is rolled back, such as the loser of a race on
                    // one key, still uses up its number. Callers see the separate uuid Id instead.
                    table.PrimaryKey("PK_Payments", x => x.Sequence);
                });

            // Claims granted through a role. The integer key is generated by the database, and the
            // same claim type may appear several times for one role.
            migrationBuilder.CreateTable(
                name: "AspNetRoleClaims",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    RoleId = table.Column<string>(type: "text", nullable: false),
                    ClaimType = table.Column<string>(type: "text", nullable: true),
                    ClaimValue = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_AspNetRoleClaims", x => x.Id);
                    // Deleting a role deletes its claims with it, so no claim is left pointing at
                    // a missing role.
                    table.ForeignKey(
                        name: "FK_AspNetRoleClaims_AspNetRoles_RoleId",
                        column: x => x.RoleId,
                        principalTable: "AspNetRoles",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Claims held by a user directly, shaped like the role claims but tied to AspNetUsers.
            migrationBuilder.CreateTable(
                name: "AspNetUserClaims",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    UserId = table.Column<string>(type: "text", nullable: false),
                    ClaimType = table.Column<string>(type: "text", nullable: true),
                    ClaimValue = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_AspNetUserClaims", x => x.Id);
                    // Deleting a user removes these rows too. The same cascade applies to the
                    // user's logins, role memberships and tokens, but not to Payments, which has
                    // no foreign key to users.
                    table.ForeignKey(
                        name: "FK_AspNetUserClaims_AspNetUsers_UserId",
                        column: x => x.UserId,
                        principalTable: "AspNetUsers",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Links a user to identities at external login providers.
            migrationBuilder.CreateTable(
                name: "AspNetUserLogins",
                columns: table => new
                {
                    LoginProvider = table.Column<string>(type: "text", nullable: false),
                    ProviderKey = table.Column<string>(type: "text", nullable: false),
                    ProviderDisplayName = table.Column<string>(type: "text", nullable: true),
                    UserId = table.Column<string>(type: "text", nullable: false)
                },
                constraints: table =>
                {
                    // The key is the provider together with its own id for the person, so one
                    // external identity can belong to only one user, while a user may have several
                    // logins. UserId is outside the key and gets an index of its own below.
                    table.PrimaryKey("PK_AspNetUserLogins", x => new { x.LoginProvider, x.ProviderKey });
                    table.ForeignKey(
                        name: "FK_AspNetUserLogins_AspNetUsers_UserId",
                        column: x => x.UserId,
                        principalTable: "AspNetUsers",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Joins users to roles. Both referenced tables are created above, as its two foreign
            // keys require.
            migrationBuilder.CreateTable(
                name: "AspNetUserRoles",
                columns: table => new
                {
                    UserId = table.Column<string>(type: "text", nullable: false),
                    RoleId = table.Column<string>(type: "text", nullable: false)
                },
                constraints: table =>
                {
                    // The pair as key means a user can hold a given role only once. Its index
                    // leads with UserId, so it serves finding a user's roles; the reverse search
                    // relies on the separate RoleId index.
                    table.PrimaryKey("PK_AspNetUserRoles", x => new { x.UserId, x.RoleId });
                    table.ForeignKey(
                        name: "FK_AspNetUserRoles_AspNetRoles_RoleId",
                        column: x => x.RoleId,
                        principalTable: "AspNetRoles",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // Both sides cascade: deleting either the user or the role removes the
                    // membership row and leaves the other side in place.
                    table.ForeignKey(
                        name: "FK_AspNetUserRoles_AspNetUsers_UserId",
                        column: x => x.UserId,
                        principalTable: "AspNetUsers",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateTable(
                name: "AspNetUserTokens",
                columns: table => new
                {
                    UserId = table.Column<string>(type: "text", nullable: false),
                    LoginProvider = table.Column<string>(type: "text", nullable: false),
                    Name = table.Column<string>(type: "text", nullable: false),
                    Value = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    // Allows one value for each user, provider and token name, so storing a token
                    // under the same three parts means updating the existing row. These are
                    // Identity's per-user tokens, separate from the OAuth tokens in
                    // OpenIddictTokens.
                    table.PrimaryKey("PK_AspNetUserTokens", x => new { x.UserId, x.LoginProvider, x.Name });
                    table.ForeignKey(
                        name: "FK_AspNetUserTokens_AspNetUsers_UserId",
                        column: x => x.UserId,
                        principalTable: "AspNetUsers",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Grants recorded by OpenIddict. It comes after the applications it references and
            // before the tokens that reference it. ApplicationId is nullable, so a row can exist
            // without an application.
            migrationBuilder.CreateTable(
                name: "OpenIddictAuthorizations",
                columns: table => new
                {
                    Id = table.Column<string>(type: "text", nullable: false),
                    ApplicationId = table.Column<string>(type: "text", nullable: true),
                    ConcurrencyToken = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    CreationDate = table.Column<DateTime>(type: "timestamp with time zone", nullable: true),
                    Properties = table.Column<string>(type: "text", nullable: true),
                    Scopes = table.Column<string>(type: "text", nullable: true),
                    Status = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    Subject = table.Column<string>(type: "character varying(400)", maxLength: 400, nullable: true),
                    Type = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_OpenIddictAuthorizations", x => x.Id);
                    // No delete action is given, so the default applies and the database refuses
                    // to delete an application while authorizations still refer to it; those have
                    // to go first. The name ends in ~ because it was cut to PostgreSQL's limit of
                    // 63 bytes for identifiers, and a later migration that drops the constraint
                    // must use this exact shortened name.
                    table.ForeignKey(
                        name: "FK_OpenIddictAuthorizations_OpenIddictApplications_Application~",
                        column: x => x.ApplicationId,
                        principalTable: "OpenIddictApplications",
                        principalColumn: "Id");
                });

            // Issued tokens, created last of the tables because it references both applications
            // and authorizations. Both references may be null: a client-credentials token, for
            // one, involves no user's grant.
            migrationBuilder.CreateTable(
                name: "OpenIddictTokens",
                columns: table => new
                {
                    Id = table.Column<string>(type: "text", nullable: false),
                    ApplicationId = table.Column<string>(type: "text", nullable: true),
                    AuthorizationId = table.Column<string>(type: "text", nullable: true),
                    ConcurrencyToken = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    CreationDate = table.Column<DateTime>(type: "timestamp with time zone", nullable: true),
                    ExpirationDate = table.Column<DateTime>(type: "timestamp with time zone", nullable: true),
                    Payload = table.Column<string>(type: "text", nullable: true),
                    Properties = table.Column<string>(type: "text", nullable: true),
                    RedemptionDate = table.Column<DateTime>(type: "timestamp with time zone", nullable: true),
                    ReferenceId = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: true),
                    Status = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    Subject = table.Column<string>(type: "character varying(400)", maxLength: 400, nullable: true),
                    Type = table.Column<string>(type: "character varying(150)", maxLength: 150, nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_OpenIddictTokens", x => x.Id);
                    table.ForeignKey(
                        name: "FK_OpenIddictTokens_OpenIddictApplications_ApplicationId",
                        column: x => x.ApplicationId,
                        principalTable: "OpenIddictApplications",
                        principalColumn: "Id");
                    // Like the reference to applications, this one doesn't cascade: an
                    // authorization can't be deleted while tokens still point at it, so clean-up
                    // must remove the tokens before their authorization.
                    table.ForeignKey(
                        name: "FK_OpenIddictTokens_OpenIddictAuthorizations_AuthorizationId",
                        column: x => x.AuthorizationId,
                        principalTable: "OpenIddictAuthorizations",
                        principalColumn: "Id");
                });

            // PostgreSQL doesn't index foreign key columns by itself. Without this index, loading
            // a role's claims or cascading a role's deletion would scan the table.
            migrationBuilder.CreateIndex(
                name: "IX_AspNetRoleClaims_RoleId",
                table: "AspNetRoleClaims",
                column: "RoleId");

            // Role names are unique in their normalized form. The column is nullable, and
            // PostgreSQL treats nulls as distinct in a unique index, so several roles without a
            // name would still be accepted.
            migrationBuilder.CreateIndex(
                name: "RoleNameIndex",
                table: "AspNetRoles",
                column: "NormalizedName",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_AspNetUserClaims_UserId",
                table: "AspNetUserClaims",
                column: "UserId");

            migrationBuilder.CreateIndex(
                name: "IX_AspNetUserLogins_UserId",
                table: "AspNetUserLogins",
                column: "UserId");

            // Covers the direction the (UserId, RoleId) key can't serve well: finding the members
            // of a role, including when a deleted role cascades.
            migrationBuilder.CreateIndex(
                name: "IX_AspNetUserRoles_RoleId",
                table: "AspNetUserRoles",
                column: "RoleId");

            // Speeds up finding a user by email but isn't unique, so the database itself lets two
            // users share an address.
            migrationBuilder.CreateIndex(
                name: "EmailIndex",
                table: "AspNetUsers",
                column: "NormalizedEmail");

            // Makes a gamertag identify at most one account, so PaymentLedger.FindAccountAsync can
            // take the first match without ambiguity. Uniqueness holds for the normalized form:
            // two tags that normalize to the same text collide even if they are displayed
            // differently.
            migrationBuilder.CreateIndex(
                name: "IX_AspNetUsers_NormalizedGamerTag",
                table: "AspNetUsers",
                column: "NormalizedGamerTag",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "UserNameIndex",
                table: "AspNetUsers",
                column: "NormalizedUserName",
                unique: true);

            // Lets a funding key count once per client. Two clients may use the same key, but a
            // second row with the same client and key is refused.
            migrationBuilder.CreateIndex(
                name: "IX_FloatFundings_ClientId_IdempotencyKey",
                table: "FloatFundings",
                columns: new[] { "ClientId", "IdempotencyKey" },
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_OpenIddictApplications_ClientId",
                table: "OpenIddictApplications",
                column: "ClientId",
                unique: true);

            // Serves searches that fix the columns from the left: by application alone, by
            // application and status, and so on. As ApplicationId leads, it also covers the
            // foreign key, which is why that column has no index of its own.
            migrationBuilder.CreateIndex(
                name: "IX_OpenIddictAuthorizations_ApplicationId_Status_Subject_Type",
                table: "OpenIddictAuthorizations",
                columns: new[] { "ApplicationId", "Status", "Subject", "Type" });

            migrationBuilder.CreateIndex(
                name: "IX_OpenIddictScopes_Name",
                table: "OpenIddictScopes",
                column: "Name",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_OpenIddictTokens_ApplicationId_Status_Subject_Type",
                table: "OpenIddictTokens",
                columns: new[] { "ApplicationId", "Status", "Subject", "Type" });

            migrationBuilder.CreateIndex(
                name: "IX_OpenIddictTokens_AuthorizationId",
                table: "OpenIddictTokens",
                column: "AuthorizationId");

            // A reference id leads to at most one token. Tokens stored without one hold null, and
            // any number of nulls may coexist.
            migrationBuilder.CreateIndex(
                name: "IX_OpenIddictTokens_ReferenceId",
                table: "OpenIddictTokens",
                column: "ReferenceId",
                unique: true);

            // Fits PaymentLedger.ReceivedAsync: the rows of one account lie together in Sequence
            // order, so reading them backwards gives newest first without a sort. Status isn't in
            // the index, so failed payments are filtered out after the rows are found.
            migrationBuilder.CreateIndex(
                name: "IX_Payments_AccountId_Sequence",
                table: "Payments",
                columns: new[] { "AccountId", "Sequence" });

            // The rule that makes a key pay at most once. When two requests insert the same client
            // and key together, PostgreSQL makes the second wait for the first transaction: if
            // that commits, the second fails as a duplicate and PaymentLedger.RecordAsync answers
            // with the stored payment; if it rolls back, the second goes ahead. ClientId comes
            // first, so different clients can use the same key independently. Without uniqueness,
            // both requests could pass the earlier look-up and both pay.
            migrationBuilder.CreateIndex(
                name: "IX_Payments_ClientId_IdempotencyKey",
                table: "Payments",
                columns: new[] { "ClientId", "IdempotencyKey" },
                unique: true);

            // Supports fetching a payment by the uuid given to callers, which isn't the primary
            // key. That query also filters on ClientId, but a unique Id already narrows it to one
            // row.
            migrationBuilder.CreateIndex(
                name: "IX_Payments_Id",
                table: "Payments",
                column: "Id",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping a table that others still reference fails in PostgreSQL, so the five
            // dependent Identity tables go before roles and users. The rows go with the tables:
            // rolling back this migration erases balances and payment history as well as the
            // structure.
            migrationBuilder.DropTable(
                name: "AspNetRoleClaims");

            migrationBuilder.DropTable(
                name: "AspNetUserClaims");

            migrationBuilder.DropTable(
                name: "AspNetUserLogins");

            migrationBuilder.DropTable(
                name: "AspNetUserRoles");

            migrationBuilder.DropTable(
                name: "AspNetUserTokens");

            // No foreign keys touch the floats, fundings or payments, so their drops could stand
            // anywhere in this sequence.
            migrationBuilder.DropTable(
                name: "ClientFloats");

            migrationBuilder.DropTable(
                name: "FloatFundings");

            migrationBuilder.DropTable(
                name: "OpenIddictScopes");

            // Has to precede the drops of both authorizations and applications, since tokens
            // reference each of them.
            migrationBuilder.DropTable(
                name: "OpenIddictTokens");

            migrationBuilder.DropTable(
                name: "Payments");

            // Possible only now that AspNetRoleClaims and AspNetUserRoles, which referenced it,
            // are gone.
            migrationBuilder.DropTable(
                name: "AspNetRoles");

            migrationBuilder.DropTable(
                name: "AspNetUsers");

            // Sits between its two neighbours in the chain: after the tokens that point to it and
            // before the applications it points to.
            migrationBuilder.DropTable(
                name: "OpenIddictAuthorizations");

            // Comes last because both tokens and authorizations referenced it.
            migrationBuilder.DropTable(
                name: "OpenIddictApplications");
        }
    }
}
